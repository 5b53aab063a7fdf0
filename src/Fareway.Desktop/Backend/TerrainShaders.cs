/*
 * Holds the GLSL source for drawing the ground: one vertex stage and two fragment stages that can
 * follow it. Vertex hands on position, normal and unscaled texture coordinates. BakedFragment
 * takes the ground colour from a single map, while Fragment mixes it per pixel from tiled layers
 * weighted by splat maps. Both then repeat the light and fog arithmetic of Shaders.Shade, so a
 * change to that formula must be made in all three places, or the ground and the objects on it
 * stop matching. Unlike Shade they have no unlit switch, do not flip back faces, and write alpha
 * 1.
 */
namespace Fareway.Desktop.Backend;

/// <summary>
/// The terrain's shader: up to eight ground textures blended by the weights of two splat textures (four
/// layers each), every layer tiled at its own size and tinted by its colour, then lit and fogged as the
/// scene's other surfaces are. Where the splat map holds no weight the material's colour shows.
/// </summary>
internal static class TerrainShaders
{
    /// <summary>
    /// Fragment is a plain literal that cannot read this constant, so the six is repeated there in
    /// the sizes of tiles, tints and w and in the samplers layer0 to layer5; change them all
    /// together. Six layers use the four channels of splat0 and the red and green of splat1.
    /// </summary>
    public const int MaxLayers = 6;

    /// <summary>
    /// The normal goes on without the model matrix, so the lighting holds for a terrain that is
    /// moved or evenly scaled, not one that is turned. Texture coordinates stay raw because the
    /// fragment stages read the whole-terrain maps with them and multiply by the tile counts
    /// themselves.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vertexNormal;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The ground from its baked colours with a grain over them that fades out with distance.</summary>
    public const string BakedFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D colorMap;
        uniform sampler2D detailMap;
        uniform vec2 detailTiles;
        uniform float detailStrength;
        out vec4 finalColor;
        void main()
        {
            float distance = length(viewPos - fragPosition);
            float grain = (1.0 - clamp((distance - 30.0) / 90.0, 0.0, 1.0)) * detailStrength;
            float detail = grain > 0.0 ? texture(detailMap, fragTexCoord * detailTiles).r * 2.0 : 1.0;
            vec3 base = texture(colorMap, fragTexCoord).rgb * mix(1.0, detail, grain) * colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float hemisphere = 0.78 + 0.22 * n.y;
            vec3 color = base * (ambientColor * hemisphere + lightColor * direct);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * step(0.001, fogRange.y - fogRange.x));
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// Dividing by the total keeps the brightness even where the weights do not add up to one: 0.6
    /// and 0.2 become 0.75 and 0.25. A layer at or below 0.002 costs no texture read, and with four
    /// layers or fewer splat1 is not read. Fog grows with the square of the distance into its
    /// range: for a range of 100 to 300, a point 200 away is halfway and gets 0.25 of the fog
    /// colour. A range narrower than 0.001 turns fog off through step.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D splat0;
        uniform sampler2D splat1;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform sampler2D layer4;
        uniform sampler2D layer5;
        uniform vec2 tiles[6];
        uniform vec4 tints[6];
        uniform int layerCount;
        out vec4 finalColor;
        void main()
        {
            // The weights read from their finest level: blending them between mip levels costs twice the reads
            // and changes nothing a player sees.
            vec4 a = layerCount > 0 ? textureLod(splat0, fragTexCoord, 0.0) : vec4(0.0);
            vec4 b = layerCount > 4 ? textureLod(splat1, fragTexCoord, 0.0) : vec4(0.0);
            float w[6] = float[6](a.r, a.g, a.b, a.a, b.r, b.g);
            vec3 sum = vec3(0.0);
            float total = 0.0;
            if (layerCount > 0 && w[0] > 0.002) { sum += w[0] * texture(layer0, fragTexCoord * tiles[0]).rgb * tints[0].rgb; total += w[0]; }
            if (layerCount > 1 && w[1] > 0.002) { sum += w[1] * texture(layer1, fragTexCoord * tiles[1]).rgb * tints[1].rgb; total += w[1]; }
            if (layerCount > 2 && w[2] > 0.002) { sum += w[2] * texture(layer2, fragTexCoord * tiles[2]).rgb * tints[2].rgb; total += w[2]; }
            if (layerCount > 3 && w[3] > 0.002) { sum += w[3] * texture(layer3, fragTexCoord * tiles[3]).rgb * tints[3].rgb; total += w[3]; }
            if (layerCount > 4 && w[4] > 0.002) { sum += w[4] * texture(layer4, fragTexCoord * tiles[4]).rgb * tints[4].rgb; total += w[4]; }
            if (layerCount > 5 && w[5] > 0.002) { sum += w[5] * texture(layer5, fragTexCoord * tiles[5]).rgb * tints[5].rgb; total += w[5]; }
            vec3 base = total > 0.002 ? sum / total * colDiffuse.rgb : colDiffuse.rgb;
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float hemisphere = 0.78 + 0.22 * n.y;
            vec3 color = base * (ambientColor * hemisphere + lightColor * direct);
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * step(0.001, fogRange.y - fogRange.x));
            finalColor = vec4(color, 1.0);
        }
        """;
}
