using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The owner's death: the fighter is marked dead and stops taking input.</summary>
public class ControllerDeath : Behaviour
{
    public PlayerInstance? _instance;

    public virtual void OnClientDeath()
    {
        var p = _instance;
        if (p == null || p.Dead) return;
        p.Dead = true;
        if (p.fly) p.ControllerFly?.ExternalStop();
        p.ControllerMovement?.ExternalResetMovement();
    }
}
