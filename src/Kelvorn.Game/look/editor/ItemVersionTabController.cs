/*
 * Shows one button per version and reports the tapped version to the callback from Initialize.
 * Configure frees all buttons and refills them from the front, so a button's index is also its
 * version's position in the list. It lights none of them; ResetComponent does that.
 */
namespace Kelvorn.Game.Look.Editor;

/// <summary>Version tabs labelled V1, V2…; a tap highlights the tab and passes its version, without sound.</summary>
public class ItemVersionTabController
{
    private readonly List<IndexedButton<int>> _tabs = new();
    private Action<int>? _onSelect;

    public IReadOnlyList<IndexedButton<int>> Tabs => _tabs;

    public IEnumerable<IndexedButton<int>> Shown => _tabs.Where(b => b.Enabled);

    /// <summary>Where the buttons are drawn; without it they work without showing anything.</summary>
    public Kelvorn.Engine.Scene.Transform? Content { get; set; }

    private IndexedButton<int> NewButton()
    {
        var b = new IndexedButton<int>();
        if (Content != null)
        {
            b.View = EditorSlotView.Create(Content, "Button", new System.Numerics.Vector2(30, 30), withText: true);
            // Buttons are 30 wide and 34 apart, which leaves a gap of 4.
            b.View.Place(new System.Numerics.Vector2(_tabs.Count * 34, 0));
        }
        _tabs.Add(b);
        return b;
    }

    public void Initialize(Action<int> onSelect) => _onSelect = onSelect;

    public void Configure(List<int> versions)
    {
        Dispose();
        for (int i = 0; i < versions.Count; i++)
        {
            var b = _tabs.FirstOrDefault(x => !x.Enabled) ?? NewButton();
            // The label counts positions, not values: versions 3 and 7 appear as V1 and V2, yet a
            // tap passes 3 or 7.
            b.Configure(i, versions[i], string.Format("V{0}", i + 1), OnClick);
        }
    }

    /// <summary>
    /// The cast turns a negative position into a huge number, so one comparison covers both bounds.
    /// A disabled button can be returned too.
    /// </summary>
    public IndexedButton<int>? GetTab(int position) => (uint)position < (uint)_tabs.Count ? _tabs[position] : null;

    private void OnClick(IndexedButton<int> tab, int version)
    {
        foreach (var t in _tabs) t.SetHighlight(false);
        tab.SetHighlight(true);
        _onSelect?.Invoke(version);
    }

    /// <summary>
    /// Lights the first shown tab without invoking the callback. Call it after Configure, because a
    /// reused button keeps its earlier highlight.
    /// </summary>
    public void ResetComponent()
    {
        foreach (var t in _tabs) t.SetHighlight(false);
        Shown.FirstOrDefault()?.SetHighlight(true);
    }

    public void Dispose() { foreach (var t in _tabs) if (t.Enabled) t.Dispose(); }
}
