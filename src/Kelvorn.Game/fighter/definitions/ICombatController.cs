namespace Kelvorn.Game.Fighter;

/// <summary>A melee controller that takes the fighter's combo list (owner and proxy alike).</summary>
public interface ICombatController
{
    void Configure(List<ComboProperty> comboProperties);
}
