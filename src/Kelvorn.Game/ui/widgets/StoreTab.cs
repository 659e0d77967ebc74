/*
 * A text tab whose title, background, click and draw order are controlled by StoreTabManager.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>One text tab.</summary>
public class StoreTab : Behaviour
{
    public Label? tittle;
    public Image? background;
    public Button? button;
    /// <summary>
    /// The listener added by the last Configure, kept so the next call can remove exactly that one.
    /// Without it, a tab configured twice would run both handlers on one tap.
    /// </summary>
    private Action? _runtimeClick;

    public Transform? ButtonTransform => button?.Transform;

    /// <summary>Sets the title and replaces the click bound at run time.</summary>
    public void Configure(string buttonText, Action onClickEvent)
    {
        // The title is set before the button check, so a tab without a button still gets its text.
        SetTittle(buttonText);
        if (button == null) return;
        if (_runtimeClick != null) button.OnClick.RemoveListener(_runtimeClick);
        _runtimeClick = onClickEvent;
        button.OnClick.AddListener(onClickEvent);
    }

    public void SetTittle(string text)
    {
        if (tittle != null) tittle.Text = text;
    }

    /// <summary>Draws the tab above its siblings.</summary>
    public void Evidence() => button?.Transform.SetAsLastSibling();

    public void ChangeBackground(Sprite? sprite)
    {
        if (background != null) background.Sprite = sprite;
    }

    public void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }
}
