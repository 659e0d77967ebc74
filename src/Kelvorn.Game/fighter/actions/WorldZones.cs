using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The tags of the world's contact zones and what the owner's fighter does at an interactable spot:
/// entering offers the spot's button on the HUD, leaving takes it away.
/// </summary>
public static class WorldZones
{
    public const string TrainingAreaTag = "TrainingArea";
    public const string LootTag = "loot";
    public const string CombatZoneTag = "CombatZone";
    public const string GadgetTag = "Gadget";
    public const string AnimatedObjectTag = "AnimatedObject";
    public const string CollectableTag = "CollectableItem";
    public const string InteractableTag = "Interactable";
    public const string Refused = "Cant interact at this moment";

    private static InteractableManager? Manager(PlayerInstance p) => InteractableManager.Of(p.Host);

    /// <summary>The fighter stepped into a spot: it becomes the fighter's spot and, when usable now, its button shows.</summary>
    public static void Enter(PlayerInstance p, SceneObject spot)
    {
        var handler = spot.GetComponent<BaseInteractableHandler>();
        p.InteractableHandler = handler;
        if (handler == null) return;
        if (!handler.CanInteract(p))
        {
            Log.Write(Refused);
            return;
        }
        handler.OnCollider();
        var manager = Manager(p);
        Action tap = handler.hash == BaseInteractableHandler.InteractableObjectHash
            ? () => spot.GetComponent<BaseInteractableObject>()?.Interact(p)
            : () => Trigger(p, manager);
        manager?.RequestInteractablePanel(new List<InteractableAction> { new(InteractableType.Interactable, manager.GetIconData(InteractableType.Interactable), tap) }, handler);
    }

    /// <summary>
    /// The button was tapped: the spot acts when the owner's fighter still stands in one, on the ground. (The
    /// fighter that entered is the owner's: only the owner's fighter senses spots; several test hosts may
    /// share a thread, so the static owner is not asked.)
    /// </summary>
    private static void Trigger(PlayerInstance owner, InteractableManager? manager)
    {
        if (owner.IsDestroyed || owner.InteractableHandler is not { } handler || !owner.Grounded) return;
        SoundManager.Instance?.PlayButtonSound();
        manager?.OnTrigger(handler);
    }

    /// <summary>The fighter stepped out: the button goes, the spot's cues hide, and the fighter forgets the spot.</summary>
    public static void Leave(PlayerInstance p)
    {
        if (p.InteractableHandler is not { } handler) return;
        Manager(p)?.ClearPanel(handler);
        if (!handler.IsDestroyed) handler.OnColliderExit();
        p.InteractableHandler = null;
    }
}
