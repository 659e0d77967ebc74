/*
 * Fills a grid of reusable cells with outfit items and tracks their highlight, lock and purchase
 * mask. Initialize makes the first ten cells; Configure releases the used ones, takes cells from
 * the front of the list, picks an icon from the sprite table or the item's own shape and paints it
 * through Pool. A tap goes from the cell to the callback given to Initialize. Cells are placed
 * once, when made, so set Content, Columns and VerticalSpacing before Initialize. The mask and
 * price calls find a cell by placement, its index in the last configured list.
 */
using Kelvorn.Game.Look.Art;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Look.Preview;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The editor's item grid: painted cells, locked shapes without a tap, a purchase mask, and ten empty cells kept in view.</summary>
public class ItemGridController
{
    public const int VisibleEmptyCells = 10;
    public const float CellHeight = 55;

    private CustomSpriteDatabase _sprites = new();
    private Action<int, OutfitItem>? _onSelect;
    /// <summary>
    /// Only grows: cells are released for reuse, not removed, and a cell's index here fixes its
    /// place on screen.
    /// </summary>
    private readonly List<ItemGridSlot> _slots = new();

    public int Columns { get; set; } = 5;
    public float VerticalSpacing { get; set; } = 4;
    public float ContentHeight { get; private set; }
    public bool PurchaseMaskEnabled { get; private set; }

    public ColorDatabase? ColorTable { get; set; }
    /// <summary>Where the cells are drawn; without it the grid works without showing anything.</summary>
    public Transform? Content { get; set; }
    public PaintableElementPooling? Pool { get; set; }

    public IReadOnlyList<ItemGridSlot> Slots => _slots;

    public void Initialize(CustomSpriteDatabase sprites, Action<int, OutfitItem> onSelect)
    {
        _sprites = sprites;
        _onSelect = onSelect;
        Sync(VisibleEmptyCells);
    }

    /// <summary>Makes at least n cells and sizes the content for n.</summary>
    public void Sync(int n)
    {
        while (_slots.Count < n) NewSlot();
        // With n = 0 the previous height stays.
        if (n > 0) ContentHeight = GridHeight(n, Columns, VerticalSpacing);
    }

    /// <summary>
    /// rows × 55, plus the row gaps only when the row count is not a whole multiple of n: a single row
    /// or a one-column grid gets no gaps. Kept as the menus were laid out for it.
    /// </summary>
    public static float GridHeight(int n, int columns, float spacing)
    {
        if (n <= 0) return 0;
        int rows = (n + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        // rows lies between 1 and n, so the remainder is 0 only when rows equals n. Ten items in 5
        // columns with spacing 4 give 2 × 55 + 4 = 114; three items in one column give 165.
        return rows * CellHeight + (rows % n != 0 ? (rows - 1) * spacing : 0);
    }

    private ItemGridSlot PoolSlot()
    {
        // Configure releases all cells beforehand, so the first free one has the item's own index
        // and the items keep their order.
        foreach (var s in _slots) if (!s.Configured) return s;
        return NewSlot();
    }

    private ItemGridSlot NewSlot()
    {
        var slot = new ItemGridSlot();
        if (Content != null)
        {
            int i = _slots.Count, columns = Math.Max(1, Columns);
            slot.View = EditorSlotView.Create(Content, "ItemGridSlot", new System.Numerics.Vector2(CellHeight, CellHeight), withMask: true);
            // The same spacing serves both directions. With 5 columns and spacing 4, cell 7 is in
            // column 2 of row 1, at (118, 59).
            slot.View.Place(new System.Numerics.Vector2(i % columns * (CellHeight + VerticalSpacing), i / columns * (CellHeight + VerticalSpacing)));
            slot.Background = ItemGridSlot.EmptyBackground;
        }
        _slots.Add(slot);
        return slot;
    }

    public void Configure(List<OutfitItem> items, List<int> lockedShapeIds)
    {
        Dispose();
        Sync(items.Count);
        if (items.Count == 0) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            Log.Write("[ItemGridController] " + (item.shape?.hash ?? "no shape"));
            var data = new ItemGridSlotData(item);
            var (icon, colors, preset, additional) = _sprites.GetIcon(item.shape?.hash ?? "");
            // Only the icon, colours and preset are replaced here; additional stays as GetIcon
            // returned it.
            if (icon == null && item.shape != null) (icon, colors, preset) = OwnPicture(item, item.shape);
            (data.UIIcon, data.colors, data.paintableObject, data.additionalIcons) = (icon, colors, preset, additional);
            // Locks go by shape id, not item id, so items sharing a shape are locked together and
            // an item without a shape is never locked.
            bool locked = item.shape != null && lockedShapeIds.Contains(item.shape.id);
            var slot = PoolSlot();
            // The null callback is what makes a cell locked: it still shows its icon, but a tap
            // does nothing.
            slot.Configure(i, data, locked ? null : _onSelect);
            slot.Icon.Paint(icon, preset, colors, additional, ColorTable ?? LookDatabases.Colors, slot.View?.IconRoot, Pool);
            slot.Background = locked ? ItemGridSlot.EmptyBackground : ItemGridSlot.NormalBackground;
            slot.EnabledPurchaseMask = false;
        }
    }

    /// <summary>An item without an authored icon shows its own piece, painted in the item's default colours.</summary>
    public static (UIIcon? Icon, List<int> Colors, PaintPreset? Preset) OwnPicture(OutfitItem item, Shape shape)
    {
        int version = item.settings.itemVersion;
        var map = item.GetShapeMap(version);
        // Without a shape map for the version, the first material settings index, 0, is used.
        var (icon, preset) = PiecePicture.Of(shape, map?.materialSettingsIndex ?? 0, CellHeight);
        var colors = item.GetColors(version);
        if (colors.Count == 0 && map != null) colors = map.colors;
        // The copy keeps later changes to the cell's colours out of the item's and the map's own
        // lists.
        return (icon, new List<int>(colors), preset);
    }

    public void Dispose()
    {
        foreach (var s in _slots) if (s.Configured) s.Dispose(Pool);
        // Released cells past the tenth are hidden; ItemGridSlot.Configure shows them again when
        // they are reused.
        for (int i = 0; i < _slots.Count; i++) _slots[i].Visible = i < VisibleEmptyCells;
    }

    /// <summary>
    /// Lights the first match and clears no earlier highlight, so call DisableHilightItem first
    /// when moving it.
    /// </summary>
    public void HighlightItem(int itemId) => _slots.FirstOrDefault(s => s.Configured && s.data!.OutfitItem.itemId == itemId)?.SetHighlight(true);

    public void DisableHilightItem() { foreach (var s in _slots) if (s.highlighted) s.SetHighlight(false); }

    public ItemGridSlot? SlotAt(int placement) => _slots.FirstOrDefault(s => s.Configured && s.placement == placement);

    public void EnablePurchaseMask(int placement)
    {
        // Set even when no cell has this placement; DisablePurchaseMask relies on it to know
        // whether there is anything to walk.
        PurchaseMaskEnabled = true;
        var slot = SlotAt(placement);
        if (slot != null) slot.EnabledPurchaseMask = true;
    }

    public void SetPurchaseText(int placement, string text)
    {
        var slot = SlotAt(placement);
        if (slot != null) slot.PriceText = text;
    }

    public void DisablePurchaseMask()
    {
        if (!PurchaseMaskEnabled) return;
        PurchaseMaskEnabled = false;
        foreach (var s in _slots)
            if (s.EnabledPurchaseMask) { s.EnabledPurchaseMask = false; s.PriceText = ""; }
    }
}
