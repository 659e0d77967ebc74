/*
 * Routes two buttons into one abstract OnClick, with true for the first and false for the second;
 * the enable methods use the same positions and skip a missing button.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A titled element with two arrow buttons: the increase arrow first, the decrease arrow second.</summary>
public abstract class FlexibleArrowElement : BaseFlexibleElement
{
    public Label? tittle_text;
    public Button[] buttons = Array.Empty<Button>();

    protected override void Awake()
    {
        base.Awake();
        // The array must be filled before Awake, since the listeners are attached only here.
        if (buttons.Length > 0) buttons[0].OnClick.AddListener(() => OnClick(true));
        if (buttons.Length > 1) buttons[1].OnClick.AddListener(() => OnClick(false));
    }

    public void EnableIncreaseButton(bool arg)
    {
        if (buttons.Length > 0) buttons[0].Interactable = arg;
    }

    public void EnableDecreaseButton(bool arg)
    {
        if (buttons.Length > 1) buttons[1].Interactable = arg;
    }

    public abstract void OnClick(bool flag);
}
