using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Select;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// An NPC of the world: when the player's fighter comes within its trigger it turns to it and offers its
/// balloons (and the HUD's talk button, which the action key presses); a talk locks the NPC, stops its body,
/// takes the keys from the fighter and hands control to the conversation script. The talk ends when the
/// script ends it, and also when the fighter walks off, dies, or the NPC goes with its scene: the box slides
/// out, the NPC is released and the keys come back on every one of those paths.
/// </summary>
public class NPCHandler : Behaviour, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public BaseNPCDialogue? _dialogue;
    public List<NPCBalloon> actionButtons = new();
    public BaseNPCBehavior? movement;
    public List<SimpleClickableObject> clickableBalloons = new();
    public bool Interactable = true;
    public Transform? rendererObject;
    public int direction = 1;
    public PlayerInstance? playerInstance;
    public NPCHeal? heal;

    /// <summary>Whether the fighter's keys are held by a talk of this NPC.</summary>
    public bool HoldsInput => _keyboard != null;

    public NPC? property => _dialogue?.Data;

    private FighterKeyboard? _keyboard;
    private bool _offered;
    private bool _inReach;
    private bool _wired;

    protected override void Start() => WireBalloon();

    /// <summary>The first balloon's tap talks (after whatever it already does).</summary>
    public void WireBalloon()
    {
        if (_wired || clickableBalloons.Count == 0) return;
        _wired = true;
        clickableBalloons[0].OnClickEvent += Talk;
    }

    private static PlayerInstance? FighterOf(Collider2D other)
    {
        if (other.SceneObject.HasTag(PlayerTag)) return other.SceneObject.GetComponent<PlayerInstance>() ?? other.AttachedBody?.SceneObject.GetComponent<PlayerInstance>();
        return other.AttachedBody?.SceneObject is { } body && body.HasTag(PlayerTag) ? body.GetComponent<PlayerInstance>() : null;
    }

    public void OnTriggerEnter(Collider2D other)
    {
        var fighter = FighterOf(other);
        if (fighter == null || !Enabled) return;
        playerInstance = fighter;
        _inReach = true;
        EnableBalloons(true);
        TryFlip(fighter.Transform.Position);
        OfferTalk();
    }

    public void OnTriggerStay(Collider2D other)
    {
        var fighter = FighterOf(other);
        if (fighter != null && Enabled) TryFlip(fighter.Transform.Position);
    }

    public void OnTriggerExit(Collider2D other)
    {
        var fighter = FighterOf(other);
        if (fighter == null) return;
        _inReach = false;
        EnableBalloons(false);
        WithdrawTalk();
        // A spot the fighter still stands in offers its button again.
        if (fighter.GetComponent<StandingSpots>() is { } spots) spots.Refresh(fighter);
        // Walking off ends the talk.
        if (HoldsInput && fighter == playerInstance) AbortTalk();
    }

    private void OfferTalk()
    {
        var manager = InteractableManager.Of(Host);
        if (manager == null) return;
        _offered = true;
        manager.RequestInteractablePanel(new List<InteractableAction> { new(InteractableType.Talk, manager.GetIconData(InteractableType.Talk), Talk) }, this);
    }

    private void WithdrawTalk()
    {
        if (!_offered) return;
        _offered = false;
        InteractableManager.Of(Host)?.ClearPanel(this);
    }

    /// <summary>Whether a talk may start now: the NPC is free, the game is not paused and no grid window is open.</summary>
    private bool Refused()
    {
        if (!Interactable) return true;
        // One conversation at a time: the box toggles, so a second start would slide it out.
        if (DialogueManager.Instance is { Talking: true }) return true;
        if (SceneServices.Find<GameplayManager>(Host) is { Paused: true }) return true;
        return SelectElementMenu.Instance is { Openned: true };
    }

    /// <summary>Starts the conversation (the button sound plays even when refused).</summary>
    public void Talk()
    {
        SoundManager.Instance?.PlayButtonSound();
        if (Refused() || _dialogue == null) return;
        Interactable = false;
        Flip();
        movement?.Disable();
        WithdrawTalk();
        HoldInput();
        _dialogue.Initialize(Release, playerInstance);
    }

    /// <summary>The heal dialogue (the third of the NPC's further dialogues); the NPC is released when the box closes.</summary>
    public void Heal()
    {
        SoundManager.Instance?.PlayButtonSound();
        if (Refused()) return;
        var dialogues = property?.undefinedDialogues;
        if (dialogues == null || dialogues.Count < 3)
        {
            Log.Write("NPC {0} has no heal dialogue", property?.Name ?? SceneObject.Name);
            return;
        }
        Interactable = false;
        HoldInput();
        RequestDialogue(dialogues[2], null);
    }

    /// <summary>A trade or other non-talk interaction: it starts like a talk and, with no store to open, releases the NPC.</summary>
    public virtual void Interact()
    {
        Log.Write("Interact");
        SoundManager.Instance?.PlayButtonSound();
        if (!OnInteract()) return;
        OpenNPCStore();
        Release();
    }

    /// <summary>The shared start of a non-talk interaction; false when refused.</summary>
    public bool OnInteract()
    {
        if (Refused()) return false;
        Interactable = false;
        Flip();
        movement?.Disable();
        if (property is { requiredVocationToNegotiate: not Vocation.None } && playerInstance == null)
        {
            Log.Write("Error: player is null");
            Release();
            return false;
        }
        if (Kelvorn.Game.Net.Room.Instance is { PlayerCatchLoot: true } room) SyncCarriedLoot(room);
        return true;
    }

    /// <summary>What the player caught is settled with the server first, behind the wait notice.</summary>
    private void SyncCarriedLoot(Kelvorn.Game.Net.Room room)
    {
        var connection = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.NetworkClient>();
        var window = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        if (connection == null || window == null) return;
        window.OnNetworkRequest(() => connection.SyncScore(_ =>
        {
            if (!room.IsDestroyed) room.PlayerCatchLoot = false;
            window.ExternalClose(null);
        }));
    }

    public virtual void OpenNPCStore() { }

    /// <summary>Opens the NPC's video link in the browser; only a secure web link is opened.</summary>
    public void Youtube()
    {
        string url = property?.youtubeURL ?? "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Write("NPC link refused: {0}", url);
            return;
        }
        if (!Host.App.OpenUrl(uri.AbsoluteUri)) Log.Write("The link could not be opened.");
    }

    /// <summary>Opens the box with the NPC's face and name; when it has closed the NPC is released, then <paramref name="onFinishDialogue"/> runs.</summary>
    public void RequestDialogue(Dialogue dialogue, Action? onFinishDialogue)
    {
        var npc = property;
        DialogueManager.Ensure().StartDialogue((npc?.Faceset, npc?.Name ?? ""), dialogue, () =>
        {
            Release();
            onFinishDialogue?.Invoke();
        }, null);
    }

    /// <summary>The end of every interaction: the NPC is free again, its body moves, and the keys come back once the box is closed.</summary>
    public void Release()
    {
        bool wasLocked = !Interactable;
        Interactable = true;
        movement?.Enable();
        // Still beside the NPC: the talk button is offered again.
        if (wasLocked && _inReach && playerInstance is { IsDestroyed: false, Dead: false }) OfferTalk();
        var box = DialogueManager.Instance;
        if (box is { Talking: true } && HoldsInput)
        {
            box.Closed -= ReleaseInput;
            box.Closed += ReleaseInput;
            return;
        }
        ReleaseInput();
    }

    /// <summary>Ends the talk from outside the conversation (the fighter walked off or died): the box slides out and everything is released.</summary>
    public void AbortTalk()
    {
        if (!HoldsInput && Interactable) return;
        // A running script ends the way its own paths do: the box slides out, the window and the NPC come back.
        if (_dialogue is { Running: true })
        {
            _dialogue.EndConversation();
            return;
        }
        if (DialogueManager.Instance is { Talking: true } box) box.CloseDialogue(null);
        Release();
    }

    private void HoldInput()
    {
        var keyboard = SceneServices.Find<FighterKeyboard>(Host);
        if (keyboard == null || keyboard.IsDestroyed) return;
        _keyboard = keyboard;
        keyboard.Lock(this);
    }

    private void ReleaseInput()
    {
        if (DialogueManager.Instance is { } box) box.Closed -= ReleaseInput;
        var keyboard = _keyboard;
        _keyboard = null;
        if (keyboard != null && !keyboard.IsDestroyed) keyboard.Unlock(this);
    }

    protected override void Update()
    {
        // A fighter that dies or goes while talking ends the talk.
        if (!HoldsInput || playerInstance == null) return;
        if (playerInstance.IsDestroyed || playerInstance.Dead) AbortTalk();
    }

    protected override void OnDestroy()
    {
        if (!HoldsInput) return;
        if (DialogueManager.Instance is { Talking: true, IsDestroyed: false } box)
        {
            box.onDialogueEnd = null;
            box.CloseDialogue(null);
        }
        ReleaseInput();
    }

    /// <summary>Enables or disables the handler; the balloons are cleared and the body told.</summary>
    public void Enable(bool value)
    {
        Enabled = value;
        ClearInteractionButtons();
        OnTrigger(value);
    }

    public void OnTrigger(bool value) => movement?.OnTrigger(value);

    /// <summary>Turns the body towards the local fighter.</summary>
    public void Flip()
    {
        var fighter = playerInstance ?? PlayerInstance.Instance;
        if (fighter != null && movement != null) movement.Flip(GetDirection(fighter.Transform.Position));
    }

    /// <summary>-1 when the NPC stands right of the target, else +1.</summary>
    public int GetDirection(Vector2 target) => Transform.Position.X > target.X ? -1 : 1;

    /// <summary>Faces the target (+1 when it stands to the right, else -1), mirroring the look.</summary>
    public void TryFlip(Vector2 target)
    {
        int facing = Transform.Position.X < target.X ? 1 : -1;
        if (facing == direction) return;
        direction = facing;
        if (rendererObject != null) rendererObject.LocalScale = new Vector2(direction, 1);
    }

    public void EnableBalloons(bool value)
    {
        foreach (var b in clickableBalloons) b?.Enable(value);
    }

    public void ClearInteractionButtons()
    {
        foreach (var b in actionButtons)
            if (b.Initialized) b.Clear();
    }

    /// <summary>Takes out the kinds of action this NPC cannot offer: trade without a store, a video without a link.</summary>
    public void ValidateInteractableData(List<InteractableType> types)
    {
        if (property?.store == null) types.Remove(InteractableType.Interactable);
        if (string.IsNullOrEmpty(property?.youtubeURL)) types.Remove(InteractableType.Youtube);
    }

    public bool CanInteract() => true;
}
