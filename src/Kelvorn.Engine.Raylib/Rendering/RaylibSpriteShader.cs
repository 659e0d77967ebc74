using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Raylib.Rendering;

/// <summary>
/// The world's batching shader: plain sprites (texture × tint) and tone-mask sprites (slot colours read
/// from a palette row) in one shader, so raylib keeps them in one batch. A vertex's z carries the
/// palette row plus one; plain vertices keep raylib's depth, which is always below zero.
/// </summary>
public static class RaylibSpriteShader
{
    public const string Key = "shaders/world-sprites";

    /// <summary>Texture unit the palette is bound to; raylib's own samplers use the units below it.</summary>
    public const int PaletteUnit = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragRow;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRow = vertexPosition.z > 0.5 ? int(vertexPosition.z + 0.5) - 1 : -1;
            vec4 p = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int fragRow;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D palette;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 m = texture(texture0, fragTexCoord);
            // A primitive is plain or painted as a whole, so plain ones skip the palette read altogether.
            if (fragRow < 0)
            {
                finalColor = m * fragColor * colDiffuse;
                return;
            }
            // The slot is the high nibble of red (r * 255 / 16, whole part).
            vec4 c = texelFetch(palette, ivec2(int(m.r * 15.9375), fragRow), 0);
            finalColor = vec4(c.rgb * m.g, c.a * m.a) * fragColor * colDiffuse;
        }
        """;

    public static readonly ShaderSource Source = new(Key, Vertex, Fragment);

    public const string PlainKey = "shaders/world-sprites-plain";

    /// <summary>
    /// Texture × tint and nothing else, the shape a software rasteriser draws on its fast path: on such a
    /// rasteriser plain sprites and painted ones baked into plain pictures (RaylibToneBake) draw with it.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    public static readonly ShaderSource PlainSource = new(PlainKey, PlainVertex, PlainFragment);
}
