using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.BaseProjects;

/// <summary>Base of every full-screen menu screen loaded by a menu host.</summary>
public abstract class BaseMenuController : Behaviour
{
    /// <summary>Once, right after the screen was loaded.</summary>
    public virtual void OnAwake() { }

    /// <summary>When the open fade ends.</summary>
    public virtual void OnOpen() { }

    /// <summary>When the close fade ends.</summary>
    public virtual void OnClose() { }

    public virtual void Enable(bool arg) => SceneObject.SetActive(arg);

    /// <summary>The parameters the root passes when it loads the screen (never called with none).</summary>
    public virtual void Initialize(object[] data) { }

    /// <summary>The parameters the root passes when it opens the screen (never called with none).</summary>
    public virtual void Configure(object[] data) { }
}
