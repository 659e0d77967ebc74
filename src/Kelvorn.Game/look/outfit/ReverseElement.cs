namespace Kelvorn.Game.Look.Outfit;

/// <summary>A piece's left-hand variant: its category and shape id.</summary>
[Serializable]
public class ReverseElement
{
    public bool enabled;
    public ItemType reverseType;
    public int reverseItemId;
}
