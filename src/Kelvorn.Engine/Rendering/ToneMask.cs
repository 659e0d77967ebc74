using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// Tone-mask pictures store, per pixel, which of 16 colour slots paints it: red holds the slot
/// (slot×16+8, so small errors still land in the slot), green a shade multiplier (255 = flat), alpha
/// the coverage. The paint shader replaces each slot with the material's "_C0".."_C15" colour.
/// Masks must be drawn with point filtering: blending neighbours would mix slot numbers.
/// </summary>
public static class ToneMask
{
    public const int SlotCount = 16;

    private static readonly string[] SlotNames = Enumerable.Range(0, SlotCount).Select(i => "_C" + i).ToArray();

    /// <summary>The material colour name of a slot ("_C3").</summary>
    public static string SlotName(int slot) => SlotNames[Math.Clamp(slot, 0, SlotCount - 1)];

    /// <summary>The mask pixel for a slot, shade (0..1) and coverage (0..1).</summary>
    public static Color Code(int slot, float shade = 1f, float coverage = 1f)
    {
        if ((uint)slot >= SlotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, "Tone-mask slots are 0 to 15.");
        return Color.FromBytes((byte)(slot * 16 + 8), ToByte(shade), 0, ToByte(coverage));
    }

    /// <summary>The slot a mask red byte names.</summary>
    public static int SlotOf(byte red) => red >> 4;

    /// <summary>What the paint shader makes of one mask pixel (before the vertex tint), for checks on the CPU.</summary>
    public static Color Paint(byte r, byte g, byte a, ReadOnlySpan<Color> slots)
    {
        var c = slots[SlotOf(r)];
        float shade = g / 255f;
        return new Color(c.R * shade, c.G * shade, c.B * shade, c.A * (a / 255f));
    }

    /// <summary>A material painting with the tone-mask shader, slots filled from the colours given.</summary>
    public static Material CreateMaterial(ReadOnlySpan<Color> slots, string? name = null)
    {
        var m = new Material(ToneMaskShader.Source, name ?? "ToneMask");
        for (int i = 0; i < SlotCount; i++) m.SetColor(SlotNames[i], i < slots.Length ? slots[i] : Color.White);
        return m;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
