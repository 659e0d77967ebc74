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

    /// <summary>The fighter stepped into a spot: it becomes the fighter's spot and, when usable now, its button shows (else as soon as it is).</summary>
    public static void Enter(PlayerInstance p, SceneObject spot) => StandingSpots.Of(p).Entered(p, spot);

    /// <summary>Makes the spot the fighter's own and offers its button; false when the spot can't be used now.</summary>
    internal static bool Offer(PlayerInstance p, SceneObject spot)
    {
        var handler = spot.GetComponent<BaseInteractableHandler>();
        // The spot the fighter was at gives way: its cues hide and its button goes.
        if (p.InteractableHandler is { } previous && previous != handler)
        {
            if (!previous.IsDestroyed) previous.OnColliderExit();
            Manager(p)?.ClearPanel(previous);
        }
        p.InteractableHandler = handler;
        if (handler == null) return true;
        if (!handler.CanInteract(p))
        {
            Log.Write(Refused);
            Manager(p)?.ClearPanel(handler);
            return false;
        }
        handler.OnCollider();
        var manager = Manager(p);
        Action tap = handler.hash == BaseInteractableHandler.InteractableObjectHash
            ? () => spot.GetComponent<BaseInteractableObject>()?.Interact(p)
            : () => Trigger(p, manager);
        manager?.RequestInteractablePanel(new List<InteractableAction> { new(InteractableType.Interactable, manager.GetIconData(InteractableType.Interactable), tap) }, handler);
        return true;
    }

    /// <summary>What a spot that can't be used now needs, in the words the player reads.</summary>
    public static string WhyNot(SceneObject spot) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Kelvorn.Game.Core.TranslateHandler.GetMessage("spot_land", "Land to use the {0}."), SpotName(spot));

    private static string SpotName(SceneObject spot) => spot.Name.Length == 0 ? "spot" : char.ToLowerInvariant(spot.Name[0]) + spot.Name[1..];

    /// <summary>Tells the player, in the room's log, why the spot offers no button yet.</summary>
    internal static void SayWhy(PlayerInstance p, SceneObject spot)
    {
        var room = p.Host.Scenes.FindFirstActive<Kelvorn.Game.Net.Room>();
        room?.Notice(WhyNot(spot));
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

    /// <summary>The fighter stepped out of a spot: its button goes, its cues hide, and the fighter forgets it (a spot still around it takes over).</summary>
    public static void Leave(PlayerInstance p, SceneObject spot) => StandingSpots.Of(p).Left(p, spot);

    /// <summary>The fighter's spot lets go: the button goes, the spot's cues hide, and the fighter forgets the spot.</summary>
    internal static void Release(PlayerInstance p)
    {
        if (p.InteractableHandler is not { } handler) return;
        Manager(p)?.ClearPanel(handler);
        if (!handler.IsDestroyed) handler.OnColliderExit();
        p.InteractableHandler = null;
    }
}
