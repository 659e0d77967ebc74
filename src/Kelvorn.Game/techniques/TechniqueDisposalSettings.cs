using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Techniques;

/// <summary>The look of an end effect for one end reason.</summary>
[Serializable]
public class TechniqueDisposalSettings
{
    public TechniqueDisposalReason disposalReason;
    public ShapeVisualPreset? shapeVisualPreset;
    public List<PaintPreset> paintableSettings = new();

    /// <summary>The preset of a look version, entry 0 when the version is not below the count; null when the list is empty.</summary>
    public PaintPreset? GetPaintableObject(int rendererIndex)
    {
        if (paintableSettings.Count == 0) return null;
        return rendererIndex >= 0 && rendererIndex < paintableSettings.Count ? paintableSettings[rendererIndex] : paintableSettings[0];
    }
}
