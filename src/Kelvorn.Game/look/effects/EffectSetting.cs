/*
 * Holds the authored look of a mob effect and packs it into the container a shape renderer is
 * created from.
 */
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Effects;

/// <summary>A mob effect's look: visual preset, paint and colours.</summary>
[Serializable]
public class EffectSetting
{
    public ShapeVisualPreset? visualPreset;
    public PaintPreset? paintPreset;
    public List<int> colors = new();

    public ShapeVisualPreset? VisualPreset => visualPreset;
    public PaintPreset? PaintPreset => paintPreset;
    public List<int> Colors => colors;

    /// <summary>
    /// Without a visual preset the order falls back to 0; a null paint preset is passed on as it
    /// is.
    /// </summary>
    public ShapeRendererContainer GetContainer() => new(paintPreset, colors, visualPreset?.sortingOrder ?? 0);
}
