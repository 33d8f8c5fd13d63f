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
}
