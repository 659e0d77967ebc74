namespace Kelvorn.Game.Fighter;

/// <summary>The local melee combo; not built yet: no opponent is ever within reach.</summary>
public class ControllerCombat : BaseControllerCombat
{
    public override void InputCombat() { }
    public override void OutputCombat() { }
    public override bool Hit() => false;
    public override void StopCombatImmediatly() { }
}
