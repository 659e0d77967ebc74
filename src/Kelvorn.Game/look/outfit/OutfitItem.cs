
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The editors' view of one catalogue item: its record, settings with overrides applied, shape and colours per version.</summary>
public class OutfitItem
{
    /// <summary>One version's colours: the defaults and the ones currently worn.</summary>
    public sealed record VersionColors(int Version, List<int> DefaultColors, List<int> CurrentColors);

    public DBOutfitItem? DBOutfitItem;
    public int itemId;
    public DBOutfitItemSettings settings = new();
    public Shape? shape;
    public List<DBOptionalOutfitItem> optionalItems = new();
    public List<VersionColors> Colors = new();

    public OutfitItem() { }

    public OutfitItem(DBOutfitItem record, int itemId, DBOutfitItemSettings settings, List<DBOptionalOutfitItem>? optionalItems)
    {
        DBOutfitItem = record;
        this.itemId = itemId;
        this.settings = settings;
        this.optionalItems = optionalItems ?? new();
    }

    /// <summary>The default colours of a version; a new empty list when the version is not listed.</summary>
    public List<int> GetColors(int version)
    {
        foreach (var c in Colors) if (c.Version == version) return c.DefaultColors;
        return new List<int>();
    }

    public List<int> AvailableVersions => settings.itemSettings?.availableVersions ?? new List<int>();

    public DBShapeMap? GetShapeMap(int version) => settings.itemSettings?.GetShapeMap(version);
}
