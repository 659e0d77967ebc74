using System.Numerics;
using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline fighter's 2D body: the owner's body controller (kinematic freezing, velocities, the normal
/// and flight settings), with a plain velocity replacement by axis in place of the jump's apex bookkeeping.
/// </summary>
public class SimpleRigidbodyController : ControllerRigidbody
{
    /// <summary>Replaces one component of the velocity; Z does nothing.</summary>
    public void IncreaseVelocity(Axis axis, float value)
    {
        if (axis == Axis.X) SetHorizontalVelocity(value);
        else if (axis == Axis.Y) SetVerticalVelocity(value);
    }

    public void AddForce(Vector2 force, ForceMode mode) => AddForce(force.X, force.Y, mode);
}
