namespace Engine.RaylibHost;

/// <summary>
/// GLSL 330 sources of the mesh shaders. Attribute and matrix names are the ones Raylib binds.
/// Lighting (sun and trilight ambient) and the fog factor are worked out per vertex: the software renderer pays for
/// every fragment, and on these flat-shaded, low-poly meshes per-vertex lighting looks the same. Each shader comes
/// with and without the texture sample, for untextured materials.
/// </summary>
internal static class Shaders
{
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 texTransform; // xy offset, zw scale
        uniform vec3 viewPos;
        uniform vec4 fogParams;    // x on, y start, z end
        uniform float opaque;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;         // 1 clear, 0 all fog
        float fogFactor(vec3 world)
        {
            if (fogParams.x < 0.5) return 1.0;
            float d = distance(viewPos, world);
            return clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
        }
        """;

    public const string LitVertex = VertexHead + """

        uniform vec3 sunDirection; // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec4 albedo = colDiffuse * vertexColor;
            fragColor = vec4(albedo.rgb * (ambient + sunColor * diffuse), opaque > 0.5 ? 1.0 : albedo.a);
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragFog = fogFactor(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitVertex = VertexHead + """

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 albedo = colDiffuse * vertexColor;
            fragColor = vec4(albedo.rgb, opaque > 0.5 ? 1.0 : albedo.a);
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragFog = fogFactor(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float opaque;
        out vec4 finalColor;
        """;

    public const string TexturedFragment = FragmentHead + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), opaque > 0.5 ? 1.0 : c.a);
        }
        """;

    public const string PlainFragment = FragmentHead + """

        void main()
        {
            finalColor = vec4(mix(fogColor, fragColor.rgb, fragFog), fragColor.a);
        }
        """;

    /// <summary>
    /// The edge-smoothing pass over the scene drawn at full resolution, for Raylib's default vertex shader (the target
    /// drawn one texel a pixel). Where the brightness of a pixel and its four neighbours spans a wide range, the pixel
    /// takes the mean of two filtered samples along the edge, in the direction the brightness does not change; flat
    /// areas keep their pixel as it is. The software renderer runs every sample for every pixel, whatever the branch,
    /// so it reads as few as it can: the neighbours unfiltered, two filtered samples.
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;   // one texel in texture coordinates
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(fragTexCoord / texel);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float n = dot(texelFetchOffset(texture0, p, 0, ivec2(0, -1)).rgb, toLuma);
            float s = dot(texelFetchOffset(texture0, p, 0, ivec2(0, 1)).rgb, toLuma);
            float w = dot(texelFetchOffset(texture0, p, 0, ivec2(-1, 0)).rgb, toLuma);
            float e = dot(texelFetchOffset(texture0, p, 0, ivec2(1, 0)).rgb, toLuma);
            float lm = dot(m, toLuma);
            float lo = min(lm, min(min(n, s), min(w, e)));
            float hi = max(lm, max(max(n, s), max(w, e)));
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            // across the brightness gradient is along the edge; a shallow edge reaches further
            vec2 dir = vec2(s - n, w - e);
            float reduce = max((n + s + w + e) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel * (1.0 / 6.0);
            finalColor = vec4(0.5 * (texture(texture0, fragTexCoord - dir).rgb + texture(texture0, fragTexCoord + dir).rgb), 1.0);
        }
        """;
}
