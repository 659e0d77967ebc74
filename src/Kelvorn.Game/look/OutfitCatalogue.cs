using Kelvorn.Game.Backend;

namespace Kelvorn.Game.Look;

/// <summary>
/// The downloaded outfit item database with the three lookups the look rules use; each gives the first
/// match or null. Replaced whole by each download.
/// </summary>
public class OutfitCatalogue
{
    private List<DBOutfitItem> _items = new();

    /// <summary>The catalogue of the running game; start-up sets it after the item download.</summary>
    public static OutfitCatalogue Current { get; set; } = new();

    public OutfitCatalogue() { }

    public OutfitCatalogue(IEnumerable<DBOutfitItem> items) => SetOutfitItems(items);

    public IReadOnlyList<DBOutfitItem> Items => _items;

    public void SetOutfitItems(IEnumerable<DBOutfitItem>? items) => _items = items?.Where(i => i != null).ToList() ?? new();

    /// <summary>By record id (what an outfit piece's ItemId holds).</summary>
    public DBOutfitItem? GetOutfitItem(int id)
    {
        foreach (var i in _items) if (i.id == id) return i;
        return null;
    }

    /// <summary>By authored item id (what authored outfits carry).</summary>
    public DBOutfitItem? GetOutfitItemByItemId(int itemId)
    {
        foreach (var i in _items) if (i.itemId == itemId) return i;
        return null;
    }

    public DBOutfitItem? GetOutfitItemByShapeId(int shapeId)
    {
        foreach (var i in _items) if (i.shapeId == shapeId) return i;
        return null;
    }

    /// <summary>The record id of an authored item id, for outfit conversion; null when the catalogue lacks it.</summary>
    public int? RecordIdOf(int itemId) => GetOutfitItemByItemId(itemId)?.id;
}
