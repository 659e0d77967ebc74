/*
 * Builds the tab strip from a list of TabSettings, reusing tabs between calls. For each entry
 * Configure asks the inventory for the piece worn under its key, chooses that piece's icon or the
 * default for the layer and type, and paints it through Pool. A tap clears the highlights and
 * passes the settings to the callback, so the receiver has to call HighlightTab. Call Initialize
 * before Configure, and set Content before the first Configure, because a tab gets its view only
 * when it is made.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Look.Preview;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The editor's strip of category tabs; each tab shows the worn piece's painted icon, or the category's default one.</summary>
public class ItemTabController
{
    public const float TabSize = 40, TabSpacing = 5;

    private CustomSpriteDatabase _sprites = new();
    private IOutfitInventory? _inventory;
    private Action<TabSettings>? _onSelect;
    /// <summary>
    /// Only grows; a tab's index fixes its place on screen, and disabled tabs wait here for reuse.
    /// </summary>
    private readonly List<ItemTab> _tabs = new();

    /// <summary>Width of the strip's visible area.</summary>
    public float VisibleWidth { get; set; } = 400;
    public float ContentWidth { get; private set; }
    public float AnchoredX { get; private set; }

    public OutfitCatalogue? Catalogue { get; set; }
    public ShapeDatabase? Shapes { get; set; }
    public ColorDatabase? ColorTable { get; set; }
    /// <summary>Where the tabs are drawn; without it the strip works without showing anything.</summary>
    public Transform? Content { get; set; }
    public PaintableElementPooling? Pool { get; set; }

    public IReadOnlyList<ItemTab> Tabs => _tabs;

    public IEnumerable<ItemTab> EnabledTabs => _tabs.Where(t => t.Enabled);

    public void Initialize(CustomSpriteDatabase sprites, IOutfitInventory inventory, Action<TabSettings> onSelect)
    {
        _sprites = sprites;
        _inventory = inventory;
        _onSelect = onSelect;
    }

    private ItemTab PoolTab()
    {
        // Configure disables all tabs first, so they are handed out from left to right in the
        // order of the settings.
        foreach (var t in _tabs) if (!t.Enabled) return t;
        var tab = new ItemTab();
        if (Content != null)
        {
            tab.View = EditorSlotView.Create(Content, "ItemTab", new System.Numerics.Vector2(TabSize, TabSize));
            // Uses the count before the tab is added: the third tab is placed at 2 × 45 = 90.
            tab.View.Place(new System.Numerics.Vector2(_tabs.Count * (TabSize + TabSpacing), 0));
        }
        _tabs.Add(tab);
        return tab;
    }

    public void Configure(List<TabSettings> settings)
    {
        Dispose();
        foreach (var s in settings)
        {
            Log.Write("[ItemTabController] tab " + s.key);
            var tab = PoolTab();
            var data = new ItemTabData(s.type, s.itemLayer, s);
            // Without an inventory each tab takes the default icon, as if nothing were worn.
            var piece = _inventory?.GetEquippedItem(s.key);
            if (piece != null)
            {
                var record = (Catalogue ?? OutfitCatalogue.Current).GetOutfitItem(piece.ItemId);
                var shape = record == null ? null : (Shapes ?? LookDatabases.Settings.shapeDatabase).GetDatabaseItem(record.shapeId);
                // The sprite table's colours are discarded, because a worn piece shows its own
                // ColorData.
                var (icon, _, preset, additional) = _sprites.GetIcon(shape?.hash ?? "");
                // Without an authored icon the tab shows the worn piece itself.
                if (icon == null && shape != null) (icon, preset) = PiecePicture.Of(shape, piece.materialIndex, TabSize);
                (data.UIIcon, data.paintableObject, data.additionalIcons, data.colors) = (icon, preset, additional, new List<int>(piece.ColorData));
                Log.Write($"equipped: {ItemTypeNames.Of(s.type)} {s.key} {shape?.hash}");
            }
            else
            {
                // These colours are the sprite table's own list, not a copy, so replace
                // data.colors rather than editing it, as UpdateTab does.
                var (icon, colors, preset, additional) = _sprites.GetIcon(CustomSpriteDatabase.DefaultHash(s.itemLayer, s.type));
                (data.UIIcon, data.paintableObject, data.additionalIcons, data.colors) = (icon, preset, additional, colors);
                Log.Write($"Not equipped: {ItemTypeNames.Of(s.type)} {s.key}");
            }
            tab.Configure(data, OnClick);
            Paint(tab);
        }
        ContentWidth = StripWidth(settings.Count, VisibleWidth);
    }

    /// <summary>n × 40 while the tabs fit in the visible cells; once they overflow, the gaps count too.</summary>
    public static float StripWidth(int n, float visibleWidth)
        => n < (int)(visibleWidth / TabSize) ? n * TabSize : n * TabSize + (n - 1) * TabSpacing;

    private void Paint(ItemTab tab)
    {
        var d = tab.Data!;
        tab.Icon.Paint(d.UIIcon, d.paintableObject, d.colors, d.additionalIcons, ColorTable ?? LookDatabases.Colors, tab.View?.IconRoot, Pool);
    }

    private void OnClick(ItemTab tab, TabSettings settings)
    {
        DisableHighlight();
        _onSelect?.Invoke(settings);
    }

    /// <summary>
    /// Repaints one tab after a colour change without rebuilding the strip; does nothing when no
    /// enabled tab has the key.
    /// </summary>
    public void UpdateTab(TabSettings settings, List<int> colors)
    {
        var tab = GetTabByKey(settings);
        if (tab == null) return;
        tab.Data!.colors = new List<int>(colors);
        Paint(tab);
    }

    /// <summary>
    /// Searches enabled tabs only, since a released tab still holds its old Data and could match a
    /// stale key.
    /// </summary>
    public ItemTab? GetTabByKey(TabSettings settings) => EnabledTabs.FirstOrDefault(t => t.Data!.TabSettings.key == settings.key);

    public void HighlightTab(TabSettings settings)
    {
        // When the key is not on the strip, the first tab of the same type and layer is lit
        // instead. Other highlights stay, so call DisableHighlight before this.
        var tab = GetTabByKey(settings) ?? EnabledTabs.FirstOrDefault(t => t.Data!.Type == settings.type && t.Data.Layer == settings.itemLayer);
        tab?.SetHighlight(true);
    }

    public void DisableHighlight() { foreach (var t in _tabs) t.SetHighlight(false); }

    public void ResetAnchor() => AnchoredX = 0;

    public void Dispose()
    {
        for (int i = _tabs.Count - 1; i >= 0; i--)
        {
            // Icons go back to the pool here because ItemTab.Dispose does not release them.
            _tabs[i].Icon.Release(Pool);
            _tabs[i].Dispose();
        }
    }
}
