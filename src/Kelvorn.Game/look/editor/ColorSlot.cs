/*
 * Holds one swatch that ColorSlotController reuses: Configure fills and shows it, Click reports
 * its colour, and Dispose hides it and frees it for the next palette.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One colour swatch: its position, colour and swatch background.</summary>
public class ColorSlot
{
    public bool Enabled { get; private set; }
    public (int Position, ColorObject Color) data;
    public Color Background { get; private set; } = Color.White;
    private Action<int, ColorObject>? _onClick;

    /// <summary>The swatch on screen; null for a palette without content.</summary>
    public EditorSlotView? View { get; set; }

    /// <summary>
    /// The position is the swatch's place in the palette shown. Enabled also marks the slot as
    /// taken, so the controller will not hand it out again.
    /// </summary>
    public void Configure(int position, ColorObject color, Action<int, ColorObject>? onClick)
    {
        data = (position, color);
        Background = color.BaseColor;
        _onClick = onClick;
        Enabled = true;
        View?.Show(true);
        View?.Paint(Background, Color.White);
    }

    public void Click()
    {
        if (Enabled) _onClick?.Invoke(data.Position, data.Color);
    }

    /// <summary>
    /// Keeps the view for reuse.
    /// </summary>
    public void Dispose()
    {
        Enabled = false;
        _onClick = null;
        View?.Show(false);
    }
}
