using Kelvorn.Game.Look;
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
}
