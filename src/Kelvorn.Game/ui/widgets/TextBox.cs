/*
 * A titled box whose flag, title and visibility change together: Configure shows it, and Dispose
 * hides it and empties the title.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A titled box shown while it has a title.</summary>
public class TextBox : Behaviour
{
    public Image? background;
    public Label? tittle;
    private bool actived;

    public bool Actived => actived;

    public void Configure(string text)
    {
        if (tittle != null) tittle.Text = text;
        actived = true;
        // SetActive is called only when the state really changes.
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void Dispose()
    {
        actived = false;
        if (tittle != null) tittle.Text = "";
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
