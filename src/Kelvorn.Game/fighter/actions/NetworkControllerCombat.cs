namespace Kelvorn.Game.Fighter;

/// <summary>The hunt kind's melee combo: the same timed steps, but the server alone works out what each step hits.</summary>
public class NetworkControllerCombat : MeleeComboController
{
    protected override bool UsesStand => false;

    public override void Configure(List<ComboProperty> comboProperties) => Combo = comboProperties;
}
