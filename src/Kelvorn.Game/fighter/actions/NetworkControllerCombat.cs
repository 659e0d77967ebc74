namespace Kelvorn.Game.Fighter;

/// <summary>The hunt kind's server-decided melee; not built yet.</summary>
public class NetworkControllerCombat : BaseControllerCombat
{
    public override void InputCombat() { }
    public override void OutputCombat() { }
    public override bool Hit() => false;
    public override void StopCombatImmediatly() { }
}
