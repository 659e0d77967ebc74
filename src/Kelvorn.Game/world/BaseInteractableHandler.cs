using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>
/// The handler of an interactable spot of the map, identified by its key: whether a fighter may use it
/// now, and the spot's visual cues shown while the fighter stands in it.
/// </summary>
public class BaseInteractableHandler : Behaviour
{
    /// <summary>Spots whose action is the object's own <see cref="BaseInteractableObject.Interact"/>.</summary>
    public const string InteractableObjectHash = "interactableObject";

    public bool requireGrounded;
    public string hash = "";
    public List<InteractableType> actions = new();
    public List<InteractableAnimation> animation = new();
    public bool requireCompleteHealth;
    public bool requireReverseScale;
    public bool requireItemToInteract;
    public List<int> requiredItem = new();

    /// <summary>
    /// False when the spot needs the ground and the fighter is airborne, or needs the fighter turned to
    /// the left (a reversed scale) and it faces right.
    /// </summary>
    public virtual bool CanInteract(PlayerInstance fighter)
    {
        if (requireGrounded && !fighter.Grounded) return false;
        if (requireReverseScale && (fighter.ControllerTransform?.Direction ?? 1) != -1) return false;
        return true;
    }

    /// <summary>The fighter stepped in: the spot's cues show.</summary>
    public virtual void OnCollider()
    {
        foreach (var cue in animation) cue?.Trigger(true);
    }

    /// <summary>The fighter stepped out: the spot's cues hide.</summary>
    public virtual void OnColliderExit()
    {
        foreach (var cue in animation) cue?.Trigger(false);
    }
}
