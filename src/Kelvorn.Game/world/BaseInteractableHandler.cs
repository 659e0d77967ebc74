using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>The handler of an interactable zone: whether a fighter may use it now, and the zone's own animations.</summary>
public class BaseInteractableHandler : Behaviour
{
    /// <summary>Zones whose action is the object's own Interact.</summary>
    public const string InteractableObjectHash = "interactableObject";

    public string hash = "";
    public bool requireGround;
    public bool requireReverse;

    /// <summary>False when the zone needs the ground and the fighter is airborne, or needs a reversed (left-facing) fighter.</summary>
    public virtual bool CanInteract(PlayerInstance fighter)
    {
        if (requireGround && !fighter.Grounded) return false;
        if (requireReverse && (fighter.ControllerTransform?.Direction ?? 1) != -1) return false;
        return true;
    }

    public virtual void OnCollider() { }

    public virtual void OnColliderExit() { }
}
