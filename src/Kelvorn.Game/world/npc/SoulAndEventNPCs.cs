using Kelvorn.Game.Fighter;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// A conversation that offers something and takes a yes or a no: the opening, then Confirm or Decline, each with
/// its answer, then the talk ends. What is offered is told, not granted: any grant is the backend's to make.
/// </summary>
public abstract class OfferDialogue : BaseNPCDialogue
{
    private Action _onDialogueEnd = () => { };

    protected abstract Dialogue Opening { get; }
    protected abstract Dialogue Accepted { get; }
    protected abstract Dialogue Declined { get; }

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        _onDialogueEnd = Begin(onDialogueEnd);
        Open(Opening, null, AskForInitializeMission);
    }

    public void AskForInitializeMission() => Dialogues.ConfigureButtons(
        new DialogueButtonData(DialogueAction.Confirm, OnAcceptSubMission),
        new DialogueButtonData(DialogueAction.Decline, OnRejectSubMission));

    public void OnAcceptSubMission() => Continue(Accepted, OnAccepted);

    /// <summary>After the accept talk; the talk simply ends unless the offer registers something.</summary>
    protected virtual void OnAccepted() => OnDialogueEnd();

    public void OnRejectSubMission() => Continue(Declined, OnDialogueEnd);

    public void OnDialogueEnd() => _onDialogueEnd();
}

/// <summary>The archer of the hyper souls: tells of the bow soul and of the trial that earns it.</summary>
public class NPCHyperSoulBow : OfferDialogue
{
    public NPC NPCProperty = new();
    public Dialogue introDialogue = new();
    public Dialogue onAcceptDialogue = new();
    public Dialogue onDeclineDialogue = new();
    public Dialogue onFirstMissionNotComplete = new();
    public Dialogue onFirstMissionFinish = new();
    public Dialogue onGenericDialogue = new();

    public override NPC Data => NPCProperty;
    protected override Dialogue Opening => introDialogue;
    protected override Dialogue Accepted => onAcceptDialogue;
    protected override Dialogue Declined => onDeclineDialogue;
}

/// <summary>Nimrae, keeper of a hyper soul: tells of it and of what it asks of its bearer.</summary>
public class NPCHyperSoulNimrae : OfferDialogue
{
    public NPC NPCProperty = new();
    public Dialogue onAcceptDialogue = new();
    public Dialogue onDeclineDialogue = new();
    public Dialogue onRefuseDialogue = new();
    public Dialogue firstDialogue = new();
    public Dialogue onFirstUnfinishedMission = new();
    public Dialogue onGenericDialogue = new();

    public override NPC Data => NPCProperty;
    protected override Dialogue Opening => firstDialogue;
    protected override Dialogue Accepted => onAcceptDialogue;
    protected override Dialogue Declined => onDeclineDialogue;
}

/// <summary>An event NPC: invites the player to the event, who joins or declines.</summary>
public class BaseNPCEvent : OfferDialogue
{
    public NPC property = new();
    public Dialogue introDialogue = new();
    public Dialogue onAcceptDialogue = new();
    public Dialogue onDeclineDialogue = new();
    public Dialogue onAlreadyOnMissionDialogue = new();

    /// <summary>The event's item.</summary>
    public int licenseId;

    public override NPC Data => property;
    protected override Dialogue Opening => introDialogue;
    protected override Dialogue Accepted => onAcceptDialogue;
    protected override Dialogue Declined => onDeclineDialogue;

    protected override void OnAccepted() => RegisterItemOnInventory();

    /// <summary>
    /// The event item's registration behind the wait notice. Joining grants nothing here (the backend's event
    /// grants are its own), so the registration answers at once as done.
    /// </summary>
    public void RegisterItemOnInventory()
    {
        var window = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        if (window == null)
        {
            OnDialogueEnd();
            return;
        }
        window.OnNetworkRequest(() => OnRequestSucess(null));
    }

    /// <summary>The NPC is free; the notice says so, and once closed the inventory is synced with the game server and the event's objects refreshed.</summary>
    public void OnRequestSucess(object? data)
    {
        _ = data;
        OnDialogueEnd();
        var window = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        window?.OverrideNotice(Kelvorn.Game.World.Missions.NpcMission.RequestSuccessText, () => window.ExternalClose(() =>
        {
            var connection = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.NetworkClient>();
            if (connection is not { IsConnected: true }) return;
            window.OnNetworkRequest(() => connection.RequestSyncInventory(synced =>
            {
                window.ExternalClose(null);
                if (synced) Host.Scenes.FindFirstActive<HalloweenEventHandler>()?.Refresh();
            }));
        }));
    }

    /// <summary>The NPC is free; the notice shows the code and closes on its button.</summary>
    public void OnRequestFail(int code)
    {
        OnDialogueEnd();
        var window = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        window?.OverrideNotice(Kelvorn.Game.World.Missions.NpcMission.RequestFailText + code.ToString(System.Globalization.CultureInfo.InvariantCulture), () => window.ExternalClose(null));
    }
}

/// <summary>
/// The Halloween event's NPC. It stands in the lobby only while the server says the season runs: out of it the
/// figure, the balloon and the trigger are off.
/// </summary>
public class NPCHalloween : BaseNPCEvent
{
    private bool? _shown;

    public bool Shown => _shown == true;

    protected override void Update()
    {
        base.Update();
        bool season = SeasonalEvents.Of(Host)?.IsRunning(SeasonalEvents.Halloween) == true;
        if (season == _shown) return;
        _shown = season;
        foreach (var collider in SceneObject.GetComponents<Kelvorn.Engine.Physics.Collider2D>()) collider.Enabled = season;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(season);
    }
}

/// <summary>Ostel's talk is a round of the hand game: the game's window opens, and the NPC is free once it closes.</summary>
public class OstelDialogue : BaseNPCDialogue
{
    public NPC property = new();

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
        => JoKenPoMotor.OpenFromWorld(Host, Begin(onDialogueEnd, hideWindow: false));
}
