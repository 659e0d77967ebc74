using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>A piece a transformation level adds, with its own colours or those of a worn piece.</summary>
[Serializable]
public class AdditionalTransformationElements
{
    public int itemId;
    public ItemType type;
    public PaintableType PaintableType = PaintableType.LocalSettings;
    public ItemType PaintableItemType = ItemType.None;
    public List<int> colorData = new();
    public bool persistOnOverrideTransformation;
}
