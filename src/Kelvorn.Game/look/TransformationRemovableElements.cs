namespace Kelvorn.Game.Look;

/// <summary>A category a transformation level removes, but for the listed item ids.</summary>
[Serializable]
public class TransformationRemovableElements
{
    public ItemType type;
    public List<int> ignoreItemsId = new();
    public bool persistOnOverrideTransformation;
}
