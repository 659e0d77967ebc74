using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>One saved outfit: the transformation it is for, the race and the pieces.</summary>
[Serializable]
public class InventoryElementData
{
    public int transformationId;
    public int transformationIndex;
    public int bodyId;
    public List<InventoryElement> inventory = new();

    public InventoryElementData() { }

    public InventoryElementData(int transformationId, int transformationIndex, int bodyId, List<InventoryElement>? inventory)
    {
        this.transformationId = transformationId;
        this.transformationIndex = transformationIndex;
        this.bodyId = bodyId;
        this.inventory = inventory!;
    }
}
