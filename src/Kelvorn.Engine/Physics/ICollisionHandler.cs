namespace Kelvorn.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want contact callbacks for the solid colliders of their object (or of
/// the rigid body's object). Raised after the physics step; the collision record is only valid during the call.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision2D collision) { }

    void OnCollisionStay(Collision2D collision) { }

    void OnCollisionExit(Collision2D collision) { }
}
