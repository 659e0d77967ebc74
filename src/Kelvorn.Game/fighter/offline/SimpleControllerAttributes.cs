using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>The offline fighter's walking speed: its normal speed, or the slower one during a combo.</summary>
public class SimpleControllerAttributes : Behaviour
{
    public float movementSpeed = 4;
    public float AttributeSpeed = 4;
    public float AttributeCombatSpeed = 2;

    public float MovementSpeed => movementSpeed;

    public void OnCombat(bool on) => movementSpeed = on ? AttributeCombatSpeed : AttributeSpeed;
}
