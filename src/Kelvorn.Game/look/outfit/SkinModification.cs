namespace Kelvorn.Game.Look.Outfit;

/// <summary>A customisation of one skin: pieces added, and keys of the skin's pieces taken away.</summary>
[Serializable]
public class SkinModification
{
    public List<InventoryElement>? additionalElements;
    public List<string>? removedElements;

    public SkinModification() { }

    public SkinModification(List<InventoryElement> additional, List<string> removed)
    {
        additionalElements = additional;
        removedElements = removed;
    }
}
