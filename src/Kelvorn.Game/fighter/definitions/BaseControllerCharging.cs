using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The exchangeable energy-charge controller: local, or confirmed by the server in the hunt kind.</summary>
public abstract class BaseControllerCharging : Behaviour
{
    public abstract void Initialize();
    public abstract void Input();
    public abstract void Output();
    public abstract void ExternalStop();
}
