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
    }

    public void Click()
    {
        if (Enabled) _onClick?.Invoke(this, index);
    }

    public void Dispose()
    {
        Enabled = false;
        _onClick = null;
    }
}
