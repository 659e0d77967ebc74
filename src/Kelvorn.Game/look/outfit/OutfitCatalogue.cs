
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// The outfit item database as the look rules read it, with the three lookups they use; each gives the
/// first match or null. By default it reads the item requests' downloaded list, so each download shows at once.
/// </summary>
public class OutfitCatalogue
{
    private static readonly List<DBOutfitItem> None = new();

    private List<DBOutfitItem>? _items;
    private readonly Func<List<DBOutfitItem>?>? _source;

    /// <summary>The catalogue of the running game: the item requests' downloaded database unless set.</summary>
    public static OutfitCatalogue Current { get; set; } = new(() => DBItemController.Instance?.outfitItems);

    public OutfitCatalogue() => _items = new();

    public OutfitCatalogue(IEnumerable<DBOutfitItem> items) => SetOutfitItems(items);

    /// <summary>A catalogue that reads its list from the source at every lookup.</summary>
    public OutfitCatalogue(Func<List<DBOutfitItem>?> source) => _source = source;

    public IReadOnlyList<DBOutfitItem> Items => List;

    private List<DBOutfitItem> List => _items ?? _source?.Invoke() ?? None;

    public void SetOutfitItems(IEnumerable<DBOutfitItem>? items) => _items = items?.Where(i => i != null).ToList() ?? new();

    /// <summary>By record id (what an outfit piece's ItemId holds).</summary>
    public DBOutfitItem? GetOutfitItem(int id)
    {
        foreach (var i in List) if (i != null && i.id == id) return i;
        return null;
    }

    /// <summary>By authored item id (what authored outfits carry).</summary>
    public DBOutfitItem? GetOutfitItemByItemId(int itemId)
    {
        foreach (var i in List) if (i != null && i.itemId == itemId) return i;
        return null;
    }

    public DBOutfitItem? GetOutfitItemByShapeId(int shapeId)
    {
        foreach (var i in List) if (i != null && i.shapeId == shapeId) return i;
        return null;
    }

    /// <summary>The record id of an authored item id, for outfit conversion; null when the catalogue lacks it.</summary>
    public int? RecordIdOf(int itemId) => GetOutfitItemByItemId(itemId)?.id;
}
