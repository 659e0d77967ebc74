using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Editor;

/// <summary>One transformation tab of the customization menus; its icon tells whether the position has a stored outfit.</summary>
public class TransformationTab
{
    public enum TabIcon { Default, Highlighted, NotEquipped }

    public int index;
    public bool hasTransformation;
    public bool Enabled { get; private set; }
    public bool Highlighted { get; private set; }
    /// <summary>Written only when the stored name is not empty; otherwise it keeps what it showed.</summary>
    public string NameText { get; set; } = "";
    public TabIcon Icon { get; private set; } = TabIcon.Default;
    private Action<TransformationTab, int>? _onClick;

    /// <summary>Backgrounds standing for the three icons: default, highlighted, not equipped.</summary>
    public static readonly Kelvorn.Engine.Graphics.Color[] IconColors = { EditorSlotView.Backgrounds[0], new(0.3f, 0.6f, 0.35f, 1f), EditorSlotView.Backgrounds[2] };

    /// <summary>The tab on screen; null for tabs without content.</summary>
    public EditorSlotView? View { get; set; }

    private void Refresh()
    {
        if (View == null) return;
        View.Show(Enabled);
        if (View.Text != null) View.Text.Text = NameText;
        View.Paint(IconColors[(int)Icon], Kelvorn.Engine.Graphics.Color.White);
    }

    public void Configure(int index, bool hasTransformation, string? name, Action<TransformationTab, int> onClick)
    {
        this.index = index;
        this.hasTransformation = hasTransformation;
        if (!string.IsNullOrEmpty(name)) NameText = name;
        _onClick = onClick;
        Enabled = true;
        SetHighlight(false);
    }

    public void SetHighlight(bool on)
    {
        Highlighted = on;
        Icon = on ? TabIcon.Highlighted : hasTransformation ? TabIcon.Default : TabIcon.NotEquipped;
        Refresh();
    }

    public void Click()
    {
        if (Enabled) _onClick?.Invoke(this, index);
    }

    public void Dispose()
    {
        Enabled = false;
        _onClick = null;
        Refresh();
    }
}
