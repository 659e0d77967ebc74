namespace Kelvorn.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want trigger callbacks for the colliders of their object (or of the
/// rigid body's object). Raised after the physics step; implement only the calls needed.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The other collider started overlapping a trigger of this object (or this object entered a trigger).</summary>
    void OnTriggerEnter(Collider2D other) { }

    /// <summary>Each step while the overlap lasts, from the step after it began.</summary>
    void OnTriggerStay(Collider2D other) { }

    /// <summary>The overlap ended, or one of the colliders was disabled or destroyed.</summary>
    void OnTriggerExit(Collider2D other) { }
}
