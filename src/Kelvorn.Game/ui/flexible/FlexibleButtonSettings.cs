/*
 * Carries what a button shows and the delegates its click can run, with a link back to the
 * component built from it. Either constructor fills one of the two delegates and leaves the other
 * null.
 */
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>One grid cell: title, optional icon, style and its click handler or callback.</summary>
public class FlexibleButtonSettings<T>
{
    public string tittle = "";
    public Sprite? backgroundIcon;
    public TextSettings textSettings = new();
    public Action? OnClickEvent;
    /// <summary>
    /// Receives the record itself, so one handler can serve many buttons and still tell which was
    /// clicked.
    /// </summary>
    public Action<FlexibleButtonSettings<T>>? OnCallback;
    public T? Component;
    public bool interactable = true;

    public FlexibleButtonSettings() { }

    public FlexibleButtonSettings(string tittle, Sprite? backgroundIcon, Action? onClickEvent)
    {
        this.tittle = tittle;
        this.backgroundIcon = backgroundIcon;
        OnClickEvent = onClickEvent;
    }

    /// <summary>
    /// A bare null as third argument fits both three-argument constructors and does not compile;
    /// cast it to the delegate type meant.
    /// </summary>
    public FlexibleButtonSettings(string tittle, Sprite? backgroundIcon, Action<FlexibleButtonSettings<T>>? onCallback)
    {
        this.tittle = tittle;
        this.backgroundIcon = backgroundIcon;
        OnCallback = onCallback;
    }
}
