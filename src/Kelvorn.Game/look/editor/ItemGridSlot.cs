/*
 * Holds the state of one grid cell and mirrors it to an optional EditorSlotView. Setting Visible,
 * Background, EnabledPurchaseMask or PriceText calls Refresh, which redraws the whole cell, so the
 * state can be read and changed without a view. ItemGridController configures the cell, paints
 * Icon separately and reuses the cell after Dispose.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One grid cell: background 0 normal, 1 highlighted, 2 empty or locked; an optional purchase mask with a price.</summary>
public class ItemGridSlot
{
    /// <summary>
    /// These index EditorSlotView.Backgrounds, so the two must keep the same order.
    /// </summary>
    public const int NormalBackground = 0, HighlightedBackground = 1, EmptyBackground = 2;

    private bool _visible = true;
    private int _background = EmptyBackground;
    private bool _mask;
    private string _price = "";
    private Action<int, OutfitItem>? _onClick;

    public bool Configured { get; private set; }
    public int placement;
    public ItemGridSlotData? data;
    public bool highlighted;
    public Color Tint { get; private set; } = Color.White;
    public PaintedIcon Icon { get; } = new();

    /// <summary>The cell on screen; null for a grid without content.</summary>
    public EditorSlotView? View { get; set; }

    public bool Visible { get => _visible; set { _visible = value; Refresh(); } }
    public int Background { get => _background; set { _background = value; Refresh(); } }
    public bool EnabledPurchaseMask { get => _mask; set { _mask = value; Refresh(); } }
    public string PriceText { get => _price; set { _price = value ?? ""; Refresh(); } }

    /// <summary>
    /// A free cell also has no callback, hence the test of Configured.
    /// </summary>
    public bool Locked => Configured && _onClick == null;

    public void Configure(int placement, ItemGridSlotData data, Action<int, OutfitItem>? onClick)
    {
        this.placement = placement;
        this.data = data;
        _onClick = onClick;
        Configured = true;
        Visible = true;
    }

    public void SetHighlight(bool on)
    {
        highlighted = on;
        Tint = on ? ItemTab.HighlightTint : Color.White;
        // The tint multiplies the background: (0.32, 0.36, 0.45) under green shows as (0, 0.36,
        // 0).
        Background = on ? HighlightedBackground : Configured ? NormalBackground : EmptyBackground;
    }

    public void Click()
    {
        if (Configured && data != null) _onClick?.Invoke(placement, data.OutfitItem);
    }

    public void Dispose(Kelvorn.Game.Look.Preview.PaintableElementPooling? pool)
    {
        // Cleared first so that SetHighlight(false) below falls back to the empty background, not
        // the normal one. Visible is left alone, as the grid decides which empty cells stay in
        // view.
        Configured = false;
        EnabledPurchaseMask = false;
        SetHighlight(false);
        Background = EmptyBackground;
        Icon.Release(pool);
        _onClick = null;
    }

    private void Refresh()
    {
        if (View == null) return;
        View.Show(_visible);
        View.Paint(EditorSlotView.Backgrounds[Math.Clamp(_background, 0, 2)], Tint);
        View.ShowMask(_mask, _price);
    }
}
