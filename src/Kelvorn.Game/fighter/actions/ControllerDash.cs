using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The dash's entry points as the gate, the landing rules and the take-off rule call them. The dash
/// itself (speed, cost, cooldown, aura) is not built yet: Dash starts nothing.
/// </summary>
public class ControllerDash : Behaviour
{
    public PlayerInstance? _instance;
    /// <summary>The running dash's direction, 0 when none runs.</summary>
    public int dashDirection;

    public virtual void Dash(int direction) { }

    public virtual void StopDashOnly() { }

    public virtual void StopDashInstantly(bool resumeMovement) { }

    /// <summary>A direction press against the running dash: it turns into a reverse dash.</summary>
    public virtual void OnInputMovement(int direction) { }

    /// <summary>The dash goes on as a ground dash (true) or an air dash (false).</summary>
    public virtual void OnChangeDash(bool grounded) { }
}
