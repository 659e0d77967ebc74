/*
 * Carries what ItemTabController paints on a tab, plus the type and layer it falls back on when a
 * tab cannot be found by key.
 */
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>What one tab of the strip shows.</summary>
public class ItemTabData
{
    public ItemType Type;
    public ItemLayer Layer;
    public TabSettings TabSettings;
    public List<string> additionalIcons = new();
    public UIIcon? UIIcon;
    public List<int> colors = new();
    public PaintPreset? paintableObject;

    public ItemTabData(ItemType type, ItemLayer layer, TabSettings settings)
    {
        Type = type;
        Layer = layer;
        TabSettings = settings;
    }
}
