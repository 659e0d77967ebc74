
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Preview;

/// <summary>One piece of a menu preview after filtering: its shape, own colour copy, version, item settings, category, depth and key.</summary>
public sealed class PreviewItem
{
    public Shape shape;
    public List<int> colors;
    public int version;
    public DBItemSettings? itemSettings;
    public ItemType type;
    public int itemDeep;
    public string? key;

    public PreviewItem(Shape shape, List<int> colors, int version, DBItemSettings? itemSettings, ItemType type, int itemDeep, string? key)
    {
        this.shape = shape;
        this.colors = colors;
        this.version = version;
        this.itemSettings = itemSettings;
        this.type = type;
        this.itemDeep = itemDeep;
        this.key = key;
    }
}
