using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One colour swatch: its position, colour and swatch background.</summary>
public class ColorSlot
{
    public bool Enabled { get; private set; }
    public (int Position, ColorObject Color) data;
    public Color Background { get; private set; } = Color.White;
    private Action<int, ColorObject>? _onClick;

    public void Configure(int position, ColorObject color, Action<int, ColorObject>? onClick)
    {
        data = (position, color);
        Background = color.BaseColor;
        _onClick = onClick;
        Enabled = true;
    }

    public void Click()
    {
        if (Enabled) _onClick?.Invoke(data.Position, data.Color);
    }

    public void Dispose()
    {
        Enabled = false;
        _onClick = null;
    }
}
