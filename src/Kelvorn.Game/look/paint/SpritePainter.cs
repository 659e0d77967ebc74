using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Paint;

/// <summary>
/// Turns paint recipes and colour id lists into colours. Colour ids and tone indexes come from other
/// players' outfits too, so a slot whose id, position or tone is out of range is skipped with a warning
/// (the material keeps its own colour there) and the other slots are still painted.
/// </summary>
public static class SpritePainter
{
    /// <summary>A copy of the preset's material with every slot painted and, when a sprite is given, its texture as "_MainTex".</summary>
    public static Material GetMaterial(PaintPreset preset, IReadOnlyList<int> colors, Sprite? sprite = null, ColorDatabase? table = null)
    {
        var material = preset.Shader.Copy();
        if (sprite != null) material.SetTexture(Material.MainTexture, sprite.Texture);
        table ??= LookDatabases.Colors;
        foreach (var slot in preset.elements)
            if (TryResolve(slot, colors, "", table, out var color)) material.SetColor(slot.materialHash, color);
        return material;
    }

    /// <summary>(property, colour) per slot in slot order; a non-empty relative hash first redirects each table entry through its relative colour.</summary>
    public static List<(string Property, Color Color)> CreatePaintableData(List<PaintSlot> slots, IReadOnlyList<int> colors, string? relativeHash, ColorDatabase? table = null)
    {
        table ??= LookDatabases.Colors;
        var result = new List<(string, Color)>(slots.Count);
        foreach (var slot in slots)
            if (TryResolve(slot, colors, relativeHash ?? "", table, out var color)) result.Add((slot.materialHash, color));
        return result;
    }

    /// <summary>The form that takes colour objects directly; one "Right" entry.</summary>
    public static List<(string Hash, List<(string Property, Color Color)> Colors)> CreatePaintableData(List<PaintSlot> slots, List<ColorObject> colorObjects)
    {
        var pairs = new List<(string, Color)>(slots.Count);
        foreach (var slot in slots)
        {
            if ((uint)slot.colorIndex >= (uint)colorObjects.Count || !colorObjects[slot.colorIndex].TryGetTone(slot.toneIndex, out var c)) continue;
            pairs.Add((slot.materialHash, c));
        }
        return new() { ("Right", pairs) };
    }

    public static List<(string Hash, List<(string Property, Color Color)> Colors)> Teste(IReadOnlyList<int> colors, string relativeHash, List<CustomPaintableElement> elements)
    {
        var result = new List<(string, List<(string, Color)>)>(elements.Count);
        foreach (var e in elements) result.Add((e.hash, CreatePaintableData(e.paintableElements, colors, relativeHash)));
        return result;
    }

    public static (Material Material, int Order, List<(string Hash, List<(string Property, Color Color)> Colors)> Patterns, float Alpha) CreatePaintableElement(
        List<(string Hash, List<(string Property, Color Color)> Colors)> patterns, Material material, int order, float alpha) => (material, order, patterns, alpha);

    /// <summary>Per fragment, per paintable object, a pattern holding the preset's shared material.</summary>
    public static List<List<RendererObject>> CreatePatterns(IRendererProperty property, ColorDatabase? table = null)
    {
        var fragments = property.RendererFragments;
        var result = new List<List<RendererObject>>(fragments.Count);
        foreach (var fragment in fragments)
        {
            var list = new List<RendererObject>(fragment.paintableObjects.Count);
            foreach (var p in fragment.paintableObjects)
            {
                if (p.paintableObject == null) continue;
                list.Add(new RendererObject
                {
                    hash = p.hash,
                    shader = p.paintableObject.Shader,
                    orderInLayer = fragment.orderInLayer,
                    paintableData = CreatePaintableData(p.paintableObject.elements, property.Colors, "", table),
                });
            }
            result.Add(list);
        }
        return result;
    }

    /// <summary>table[ids[colorIndex]] (redirected when asked), tone toneIndex; false with a warning when any step is out of range.</summary>
    public static bool TryResolve(PaintSlot slot, IReadOnlyList<int> colors, string relativeHash, ColorDatabase table, out Color color)
    {
        color = default;
        if ((uint)slot.colorIndex >= (uint)colors.Count)
        {
            Log.Write($"[SpritePainter] Colour position {slot.colorIndex} is not in a list of {colors.Count}; slot '{slot.materialHash}' skipped.");
            return false;
        }
        var entry = table.GetColor(colors[slot.colorIndex]);
        if (entry == null) return false;
        if (relativeHash.Length > 0 && entry.GetRelativeColor(relativeHash) is { } relative)
            entry = table.GetColor(relative.colorId) ?? entry;
        if (!entry.TryGetTone(slot.toneIndex, out color))
        {
            Log.Write($"[SpritePainter] Tone {slot.toneIndex} is not a tone of colour '{entry.hash}'; slot '{slot.materialHash}' skipped.");
            return false;
        }
        return true;
    }
}
