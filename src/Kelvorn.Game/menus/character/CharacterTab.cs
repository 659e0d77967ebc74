using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Pooling;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.Character;

/// <summary>A tab window of the character window: a pooled list of rows, found by its id and switched on and off by the window.</summary>
public abstract class CharacterTab<T> : BasePoolingController<T>, IWindow where T : Component
{
    public int windowId;
    protected ICharacterController? controller;

    public int WindowId => windowId;

    /// <summary>Shows the tab; hiding it also clears its rows and pending changes.</summary>
    public virtual void EnableWindow(bool on)
    {
        if (on)
        {
            if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
            return;
        }
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
        Clear();
    }

    public void OnEnableWindow(bool on, object? data) { }

    /// <summary>Rebuilds the tab from the window's shown character and record.</summary>
    public abstract void Configure(bool refreshContentSize);

    /// <summary>Rows, highlights and pending changes cleared.</summary>
    public abstract void Clear();

    /// <summary>The rows in use, in list order.</summary>
    public IEnumerable<T> Rows
    {
        get
        {
            foreach (var (component, pooling) in Components)
                if (pooling.Active) yield return component;
        }
    }
}
