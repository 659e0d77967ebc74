/*
 * GLSL that turns a tone-mask pixel into its slot's colour, darkened by green and with alpha
 * scaled by coverage, then multiplied by the vertex and diffuse tints; materials share it through
 * Source, whose reference TonePalette.Paints compares.
 */
namespace Kelvorn.Engine.Rendering;

/// <summary>The paint shader for tone-mask pictures (see ToneMask for the encoding).</summary>
public static class ToneMaskShader
{
    public const string Key = "shaders/tonemask";

    /// <summary>
    /// Red is sampled as 0..1, so it is scaled back to a byte before dividing: slot 3 is stored as
    /// 56, and 56 / 16 = 3.5 floors to 3. Keep in step with ToneMask.Code and Paint.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _C0; uniform vec4 _C1; uniform vec4 _C2; uniform vec4 _C3;
        uniform vec4 _C4; uniform vec4 _C5; uniform vec4 _C6; uniform vec4 _C7;
        uniform vec4 _C8; uniform vec4 _C9; uniform vec4 _C10; uniform vec4 _C11;
        uniform vec4 _C12; uniform vec4 _C13; uniform vec4 _C14; uniform vec4 _C15;
        void main()
        {
            vec4 m = texture(texture0, fragTexCoord);
            vec4 slots[16] = vec4[16](_C0, _C1, _C2, _C3, _C4, _C5, _C6, _C7,
                                      _C8, _C9, _C10, _C11, _C12, _C13, _C14, _C15);
            int i = clamp(int(floor(m.r * 255.0 / 16.0)), 0, 15);
            vec4 c = slots[i];
            finalColor = vec4(c.rgb * m.g, c.a * m.a) * fragColor * colDiffuse;
        }
        """;

    /// <summary>The shared source; the backend compiles it once.</summary>
    public static readonly ShaderSource Source = new(Key, null, Fragment);
}
