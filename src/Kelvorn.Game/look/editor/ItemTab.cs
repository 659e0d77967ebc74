/*
 * Keeps one tab's data, highlight and tap callback, and redraws its optional view after each
 * change. ItemTabController owns the tabs, paints Icon itself after Configure and reuses a tab
 * once Dispose has cleared Enabled.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One tab of the strip: its data, painted icon, highlight tint and tap callback.</summary>
public class ItemTab
{
    /// <summary>
    /// Also used by ItemGridSlot and IndexedButton, so a change here recolours their highlights
    /// too.
    /// </summary>
    public static readonly Color HighlightTint = new(0, 1, 0, 1);

    public bool Enabled { get; private set; }
    public bool Highlighted { get; private set; }
    public ItemTabData? Data { get; private set; }
    public Color Tint { get; private set; } = Color.White;
    public PaintedIcon Icon { get; } = new();
    /// <summary>The tab on screen; null for a strip without content.</summary>
    public EditorSlotView? View { get; set; }
    private Action<ItemTab, TabSettings>? _onClick;

    private void Refresh()
    {
        View?.Show(Enabled);
        View?.Paint(EditorSlotView.Backgrounds[0], Tint);
    }

    public void Configure(ItemTabData data, Action<ItemTab, TabSettings>? onClick)
    {
        Data = data;
        _onClick = onClick;
        Enabled = true;
        Refresh();
    }

    public void SetHighlight(bool on)
    {
        Highlighted = on;
        Tint = on ? HighlightTint : Color.White;
        Refresh();
    }

    public void Click()
    {
        if (Enabled && Data != null) _onClick?.Invoke(this, Data.TabSettings);
    }

    public void Dispose()
    {
        // Must come before SetHighlight, whose Refresh then hides the tab. Data is kept, so check
        // Enabled before relying on it.
        Enabled = false;
        SetHighlight(false);
        _onClick = null;
    }
}
