namespace Fareway.Desktop.Backend;

/// <summary>
/// The lit shaders of the 3D scene: one directional light, hemisphere ambient and distance fog. Each comes
/// in a full form (texture, vertex colours, texture coordinates) and a lean one for plain-coloured surfaces,
/// which are most of a city: the same light and fog with no texture fetch and two fewer attributes to carry.
/// </summary>
internal static class Shaders
{
    private const string FullInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        """;

    private const string LeanInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;

        """;

    private const string FullPassOn = """
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;

        """;

    private const string Placed = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);

        """;

    // The normal matrix of an instance is its cofactor matrix: the inverse transpose times the determinant,
    // three cross products instead of an inverse per vertex. Normalising drops the scale; the determinant's
    // sign keeps the normals of a mirrored instance pointing the way the inverse transpose would.
    private const string Instanced = """
        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragPosition = world.xyz;
            fragNormal = normalize(cofactor * vertexNormal) * side;
            gl_Position = mvp * world;

        """;

    // Vertex colours without a texture (the terrain's trees and grass): the lean shader's light and fog on
    // the colours, with no texture fetch.
    private const string ColoredInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        """;

    private const string ColoredPassOn = """
            fragColor = vertexColor;

        """;

    public const string LitVertex = FullInputs + Placed + FullPassOn + "}\n";

    public const string ColoredLitVertex = ColoredInputs + Placed + ColoredPassOn + "}\n";

    public const string ColoredInstancedVertex = ColoredInputs + Instanced + ColoredPassOn + "}\n";

    public const string InstancedVertex = FullInputs + Instanced + FullPassOn + "}\n";

    public const string LeanLitVertex = LeanInputs + Placed + "}\n";

    public const string LeanInstancedVertex = LeanInputs + Instanced + "}\n";

    private const string FragmentUniforms = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;

        """;

    private const string Shade = """
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float direct = max(dot(n, -lightDir), 0.0);
            float hemisphere = 0.78 + 0.22 * n.y;
            vec3 light = ambientColor * hemisphere + lightColor * direct;
            vec3 color = mix(base.rgb * light, base.rgb, unlit);
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * step(0.001, fogRange.y - fogRange.x));
            finalColor = vec4(color, base.a);
        }

        """;

    public const string LitFragment = FragmentUniforms + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;

        """ + Shade;

    public const string ColoredFragment = FragmentUniforms + """
        in vec4 fragColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;

        """ + Shade;

    public const string LeanFragment = FragmentUniforms + """
        void main()
        {
            vec4 base = colDiffuse;

        """ + Shade;
}
