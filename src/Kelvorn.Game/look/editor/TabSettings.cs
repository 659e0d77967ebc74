using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One tab of the outfit editor's strip: the category it edits, its numbering and the key of the piece it edits.</summary>
public class TabSettings
{
    public ItemType type;
    public ItemLayer slotLayer;
    public ItemLayer itemLayer;
    public ItemOrigin root;
    public string key = "";
    /// <summary>For a sub-category tab, the optional item records of that category the parent piece offers.</summary>
    public object? Data;

    public TabSettings() { }

    public TabSettings(ItemType type, ItemLayer slotLayer, ItemLayer itemLayer, ItemOrigin root, string key)
    {
        this.type = type;
        this.slotLayer = slotLayer;
        this.itemLayer = itemLayer;
        this.root = root;
        this.key = key;
    }

    public override string ToString() => $"{ItemTypeNames.Of(type)} {slotLayer}/{itemLayer} {root} {key}";
}
