using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// The picture of a piece that has no authored icon: its shape's front fragment as generated, cut to
/// what is drawn and scaled by whole steps to the cell, with the fragment's paint preset. Needs the
/// running game's generated art.
/// </summary>
public static class PiecePicture
{
    public static (UIIcon? Icon, PaintPreset? Preset) Of(Shape shape, int materialIndex, float cell)
    {
        if (shape.fragmentData.Count == 0) return (null, null);
        int front = 0;
        for (int k = 1; k < shape.fragmentData.Count; k++)
            if (shape.fragmentData[k].relevance >= shape.fragmentData[front].relevance) front = k;
        var preset = shape.fragmentData[front].GetRendererSettings(materialIndex)?.paintableObject;
        string name = LookArt.MenuPictureName(shape.assetReferenceAnimator, front);
        // A shape without generated art has no picture: no icon rather than a blank one.
        var sprite = LookArt.Current?.Sprite(name);
        if (sprite == null) return (null, null);
        float w = sprite.Rect.Width, h = sprite.Rect.Height;
        float longest = MathF.Max(w, h);
        float scale = MathF.Max(1, MathF.Floor(cell * 0.8f / longest));
        if (longest * scale > cell * 0.9f) scale = cell * 0.9f / longest;
        return (new UIIcon { sprite = name, size = new System.Numerics.Vector2(w * scale, h * scale) }, preset);
    }
}
