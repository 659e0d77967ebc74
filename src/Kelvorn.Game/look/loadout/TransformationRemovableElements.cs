using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>A category a transformation level removes, but for the listed item ids.</summary>
[Serializable]
public class TransformationRemovableElements
{
    public ItemType type;
    public List<int> ignoreItemsId = new();
    public bool persistOnOverrideTransformation;
}
