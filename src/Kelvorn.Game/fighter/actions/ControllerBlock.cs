using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The guard's entry points as the gate and the landing rules call them; the guard itself is not built yet.</summary>
public class ControllerBlock : Behaviour
{
    public PlayerInstance? _instance;

    public virtual void InputDefense() { }

    public virtual void OutputDefense() { }
}
