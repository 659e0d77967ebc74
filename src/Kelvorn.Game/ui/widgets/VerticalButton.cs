/*
 * A row of the vertical list, bound to one ButtonData by Setup. A tap runs that item's own OnClick
 * with the row's placement, while the handler given to SetupEvents is only stored. The icon shows
 * selection by its sprite and interactability by its color, so neither state overwrites the other.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A titled button row of the vertical button list.</summary>
public class VerticalButton : PooledScrollRectElement<ButtonData>
{
    public Button? button;
    public Image? icon;
    public Label? tittle_text;
    public Sprite? defaultIcon;
    public Sprite? selectedIcon;
    public Action<ButtonData, int>? onClickEvent;
    public bool Selected;
    public ButtonData? data;
    public int placement;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    /// <summary>
    /// The placement must be a valid index into allData, as it is used unchecked. It is kept
    /// because OnClick passes it to the item.
    /// </summary>
    public override void Setup(int placement, List<ButtonData> allData)
    {
        data = allData[placement];
        this.placement = placement;
        SetupTittle(data.Tittle);
    }

    public override void SetupEvents(Action<ButtonData, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    public void SetupTittle(string text)
    {
        if (tittle_text != null) tittle_text.Text = text;
    }

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
        if (icon != null) icon.Color = arg ? Color.White : new Color(1, 1, 1, 0.5f);
    }

    /// <summary>Runs the item's own handler (the list's handler is not called by the row).</summary>
    public void OnClick() => data?.OnClick?.Invoke(placement);

    public void OnSelect(bool arg)
    {
        Selected = arg;
        if (icon != null) icon.Sprite = arg ? selectedIcon : defaultIcon;
    }
}
