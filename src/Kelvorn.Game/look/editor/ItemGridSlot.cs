using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One grid cell: background 0 normal, 1 highlighted, 2 empty or locked; an optional purchase mask with a price.</summary>
public class ItemGridSlot
{
    public const int NormalBackground = 0, HighlightedBackground = 1, EmptyBackground = 2;

    public bool Configured { get; private set; }
    public bool Visible { get; set; } = true;
    public int placement;
    public ItemGridSlotData? data;
    public bool highlighted;
    public int Background { get; set; } = EmptyBackground;
    public Color Tint { get; private set; } = Color.White;
    public bool EnabledPurchaseMask { get; set; }
    public string PriceText { get; set; } = "";
    public PaintedIcon Icon { get; } = new();
    private Action<int, OutfitItem>? _onClick;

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
        Background = on ? HighlightedBackground : Configured ? NormalBackground : EmptyBackground;
        Tint = on ? ItemTab.HighlightTint : Color.White;
    }

    public void Click()
    {
        if (Configured && data != null) _onClick?.Invoke(placement, data.OutfitItem);
    }

    public void Dispose(Kelvorn.Game.Look.Preview.PaintableElementPooling? pool)
    {
        Configured = false;
        EnabledPurchaseMask = false;
        SetHighlight(false);
        Background = EmptyBackground;
        Icon.Release(pool);
        _onClick = null;
    }
}
