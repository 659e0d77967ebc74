using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The exchangeable melee controller: local, or decided by the server in the hunt kind.</summary>
public abstract class BaseControllerCombat : Behaviour
{
    public abstract void InputCombat();
    public abstract void OutputCombat();
    /// <summary>An opponent is within melee reach.</summary>
    public abstract bool Hit();
    public abstract void StopCombatImmediatly();
}
