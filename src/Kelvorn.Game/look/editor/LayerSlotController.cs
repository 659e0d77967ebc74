
/*
 * Offers one button per paint layer and hands the clicked layer to the callback stored by
 * Initialize. Configure frees the buttons in use and refills them in list order, making more only
 * when none is free. A click moves the highlight before the callback runs, while ResetComponent
 * moves it to the first shown button without calling back.
 */
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The paint-layer buttons of the selected piece, labelled 1, 2, 3…</summary>
public class LayerSlotController
{
    private readonly List<IndexedButton<DBLayer>> _buttons = new();
    private Action<DBLayer>? _onSelect;

    public List<DBLayer> DBLayers { get; private set; } = new();

    public IReadOnlyList<IndexedButton<DBLayer>> Buttons => _buttons;

    public IEnumerable<IndexedButton<DBLayer>> Shown => _buttons.Where(b => b.Enabled);

    /// <summary>Where the buttons are drawn; without it they work without showing anything.</summary>
    public Kelvorn.Engine.Scene.Transform? Content { get; set; }

    private IndexedButton<DBLayer> NewButton()
    {
        var b = new IndexedButton<DBLayer>();
        if (Content != null)
        {
            b.View = EditorSlotView.Create(Content, "Button", new System.Numerics.Vector2(30, 30), withText: true);
            // Uses the count before this button is added, so the first sits at x 0, the second at
            // 34 and the third at 68.
            b.View.Place(new System.Numerics.Vector2(_buttons.Count * 34, 0));
        }
        _buttons.Add(b);
        return b;
    }

    public void Initialize(Action<DBLayer> onSelect) => _onSelect = onSelect;

    public void Configure(List<DBLayer> layers)
    {
        // Has to run before the loop, whose search takes only buttons that are not enabled.
        Dispose();
        DBLayers = layers;
        for (int i = 0; i < layers.Count; i++)
        {
            var b = _buttons.FirstOrDefault(x => !x.Enabled) ?? NewButton();
            b.Configure(i, layers[i], string.Format("{0}", i + 1), OnClick);
        }
    }

    private void OnClick(IndexedButton<DBLayer> button, DBLayer layer)
    {
        EditorSound.PlayButton();
        ClearHighlights();
        button.SetHighlight(true);
        _onSelect?.Invoke(layer);
    }

    /// <summary>Every existing button goes back to its default icon, shown or not.</summary>
    public void ClearHighlights() { foreach (var b in _buttons) b.SetHighlight(false); }

    public void ResetComponent()
    {
        ClearHighlights();
        Shown.FirstOrDefault()?.SetHighlight(true);
    }

    public void Dispose() { foreach (var b in _buttons) if (b.Enabled) b.Dispose(); }
}
