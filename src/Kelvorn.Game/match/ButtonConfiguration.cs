using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Match;

/// <summary>A HUD button that is only shown or hidden.</summary>
public class ButtonConfiguration : Behaviour
{
    public void Enable(bool on) => SceneObject.SetActive(on);
}
