namespace Kelvorn.Game.Fighter;

/// <summary>The owner's melee combo outside the hunt kind: the victims' clients decide what it hits.</summary>
public class ControllerCombat : MeleeComboController
{
    protected override bool UsesStand => true;

    public override void Configure(List<ComboProperty> comboProperties)
    {
        Combo = comboProperties;
        distanceToHitOpponent = ReachBoxWidth;
    }
}
