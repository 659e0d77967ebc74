namespace Kelvorn.Game.Look.Outfit;

/// <summary>One version of a base outfit.</summary>
[Serializable]
public class BaseCharacterOutfit
{
    public List<InventoryElement> data = new();

    public List<InventoryElement> Data => data;
}
