/*
 * Ties a bar's pool flag to its visibility: Configure claims and shows it, Dispose frees and hides
 * it.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus;

/// <summary>One titled attribute bar of a pooled list; free for reuse while <see cref="Avaiable"/>.</summary>
public abstract class BaseAttributeHUD : Behaviour
{
    public AttributeType type;
    public Label? tittle_text;
    public bool Avaiable = true;

    public virtual void Configure(string title, float amount)
    {
        Avaiable = false;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        SetTittle(title);
    }

    public void SetTittle(string title)
    {
        if (tittle_text != null) tittle_text.Text = title;
    }

    public void Dispose()
    {
        Avaiable = true;
        // The object is only deactivated, so a later Configure can show the same bar again without
        // a new instance being made.
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
