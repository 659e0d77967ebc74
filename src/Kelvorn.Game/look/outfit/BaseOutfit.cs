namespace Kelvorn.Game.Look.Outfit;

/// <summary>An outfit with versions; each version is a list of pieces.</summary>
[Serializable]
public class BaseOutfit
{
    public List<BaseCharacterOutfit> outfit = new();

    public List<BaseCharacterOutfit> Outfit => outfit;

    /// <summary>A new list with the pieces of a version, or of the last version past the end (indexes are 0 or more).</summary>
    public List<InventoryElement> GetSingleOrLast(int index)
        => new(outfit[Math.Min(Math.Max(index, 0), outfit.Count - 1)].data);

    public bool ContainsItemId(int itemId) => outfit.Any(v => v.data.Any(p => p.ItemId == itemId));
}
