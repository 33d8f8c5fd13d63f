namespace Engine.RaylibHost;

/// <summary>GLSL 330 sources of the mesh shaders. Attribute and matrix names are the ones Raylib binds.</summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform; // xy offset, zw scale
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 fogParams;   // x on, y start, z end
        uniform vec3 fogColor;
        uniform float opaque;
        out vec4 finalColor;
        vec3 applyFog(vec3 c)
        {
            if (fogParams.x < 0.5) return c;
            float d = distance(viewPos, fragPosition);
            float f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
            return mix(fogColor, c, f);
        }
        """;

    public const string LitFragment = FragmentHead + """

        uniform vec3 sunDirection; // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 lit = albedo.rgb * (ambient + sunColor * diffuse);
            finalColor = vec4(applyFog(lit), opaque > 0.5 ? 1.0 : albedo.a);
        }
        """;

    public const string UnlitFragment = FragmentHead + """

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(albedo.rgb), opaque > 0.5 ? 1.0 : albedo.a);
        }
        """;
}
