using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>The colour overrides of a fragment in one transformation, per level.</summary>
[Serializable]
public class OutfitTransformation
{
    public int transformationId;
    public List<OverridePaintableColor> overrideColor = new();

    public OverrideColorSettings? GetOverrideSettings(int transformationIndex)
    {
        foreach (var o in overrideColor) if (o.transformationIndex == transformationIndex) return o.colorSettings;
        return null;
    }
}
