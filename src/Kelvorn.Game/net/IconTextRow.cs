/*
 * Gives lists a reusable row whose look is built here and whose content comes from the subclass.
 * Build creates the node and wires its parts into the row component, Setup asks Show for the texts
 * and icon of the current entry, and a tap passes that entry with its index to the callback from
 * SetupEvents.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Net;

/// <summary>A list row of icon, title and description whose tap passes (data, index): the game-mode and map lists' rows.</summary>
public abstract class IconTextRow<TData> : PooledScrollRectElement<TData>
{
    public Image? icon;
    public Label? tittle_text, description_text;
    public Button? button;
    private TData? _data;
    private int _index;
    private Action<TData, int>? _onClick;

    protected abstract (Sprite? Icon, string Tittle, string Description) Show(TData data);

    /// <summary>The row's template, for a row class of this family.</summary>
    protected static Template Build<TRow>(string name) where TRow : IconTextRow<TData>, new() => new(name, () =>
    {
        var rt = UiBuild.Node(name);
        UiBuild.Layout(rt, 54);
        var (button, face, _) = UiBuild.Button(rt, "", 12, UiBuild.RowColor);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var row = rt.SceneObject.AddComponent<TRow>();
        row.button = button;
        row.icon = UiBuild.Panel(UiBuild.At(UiBuild.Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(6, 0), new Vector2(0, 0.5f)),
            new Color(0.35f, 0.55f, 0.4f));
        // The title's 22 and the description's 24, each 4 from its edge, add up to the 54 given to
        // Layout, so the texts meet without overlapping.
        row.tittle_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Title", rt), new Vector2(0, 1), new Vector2(180, 22), new Vector2(58, -4), new Vector2(0, 1)), "", 13, TextAnchor.MiddleLeft);
        row.description_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Description", rt), new Vector2(0, 0), new Vector2(180, 24), new Vector2(58, 4), new Vector2(0, 0)), "", 10, TextAnchor.UpperLeft);
        return rt.SceneObject;
    });

    /// <summary>
    /// The listener reads data, index and callback at tap time, so Setup can give the row another
    /// entry without rewiring. Before the first Setup a tap does nothing.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(() => { if (_data != null) _onClick?.Invoke(_data, _index); });

    public override void Setup(int placement, List<TData> allData)
    {
        _index = placement;
        _data = allData[placement];
        var (sprite, tittle, description) = Show(_data);
        if (icon != null && sprite != null) icon.Sprite = sprite;
        if (tittle_text != null) tittle_text.Text = tittle;
        if (description_text != null) description_text.Text = description;
    }

    /// <summary>
    /// Replaces the callback rather than adding one, so repeated calls cannot make a tap fire
    /// twice.
    /// </summary>
    public override void SetupEvents(Action<TData, int>? onClickEvent) => _onClick = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public override void Clear() { }
}
