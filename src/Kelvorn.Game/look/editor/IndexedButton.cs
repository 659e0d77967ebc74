namespace Kelvorn.Game.Look.Editor;

/// <summary>A numbered button (a paint layer or a version): its position, value, label and highlight.</summary>
public class IndexedButton<T>
{
    public bool Enabled { get; private set; }
    public (int Position, T Value) data;
    public string Label { get; private set; } = "";
    /// <summary>True shows the highlighted icon, false the default one.</summary>
    public bool ShowsHighlightedIcon { get; private set; }
    private Action<IndexedButton<T>, T>? _onClick;

    /// <summary>The button on screen; null for buttons without content.</summary>
    public EditorSlotView? View { get; set; }

    private void Refresh()
    {
        if (View == null) return;
        View.Show(Enabled);
        if (View.Text != null) View.Text.Text = Label;
        View.Paint(EditorSlotView.Backgrounds[ShowsHighlightedIcon ? 1 : 0], ShowsHighlightedIcon ? ItemTab.HighlightTint : Kelvorn.Engine.Graphics.Color.White);
    }

    public void Configure(int position, T value, string label, Action<IndexedButton<T>, T> onClick)
    {
        data = (position, value);
        Label = label;
        _onClick = onClick;
        Enabled = true;
        Refresh();
    }

    public void SetHighlight(bool on)
    {
        ShowsHighlightedIcon = on;
        Refresh();
    }

    public void Click()
    {
        if (Enabled) _onClick?.Invoke(this, data.Value);
    }

    public void Dispose()
    {
        Enabled = false;
        _onClick = null;
        Refresh();
    }
}
