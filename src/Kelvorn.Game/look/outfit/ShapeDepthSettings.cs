namespace Kelvorn.Game.Look.Outfit;

/// <summary>A depth allowed only while pieces of given categories are worn.</summary>
[Serializable]
public class ShapeDepthSettings
{
    public int depthId;
    public List<ItemType> allowedOnlyIfEquipped = new();
}
