using Kelvorn.Game.Fighter;
using Kelvorn.Game.World.Missions;

namespace Kelvorn.Game.World.Npc;

/// <summary>The NPC of a client-counted mission: its name and face, what it counts, and what it says at each stage.</summary>
public class NPCMissionDialogue : NPC
{
    /// <summary>The one action value that counts for the dash and teleport kinds; 0 counts every value.</summary>
    public int targetJumpInteraction;

    /// <summary>How many counted actions complete the mission.</summary>
    public int target;

    public Dialogue introDialogue = new();
    public Dialogue onAcceptMission = new();
    public Dialogue onDeclineMission = new();
    public Dialogue onMissionDialogue = new();
    public Dialogue onFinishMissionDialogue = new();
    public Dialogue onAlreadyFinishedMissionDialogue = new();
    public Dialogue onAlreadyOnAnotherMissionDialogue = new();
}

/// <summary>
/// The conversation of an NPC that gives a client-counted mission: it proposes the mission, reminds the player
/// while it runs, and finishes it once its target is reached. Only one NPC mission runs at a time, so another
/// NPC's running mission turns a proposal away. The count is the client's own: finishing grants nothing.
/// </summary>
public abstract class NPCMissionHandler : BaseNPCDialogue
{
    public NPCMissionDialogue property = new();

    /// <summary>The mission's reward item, carried for the reward notice.</summary>
    public int permissionItemId;

    private NpcMission? _mission;
    private Action _onDialogueEnd = () => { };
    private PlayerInstance? _playerInstance;

    public override NPC Data => property;

    /// <summary>This NPC's mission, made on first use from its data.</summary>
    public NpcMission Mission => _mission ??= NpcMissions.Create(Settings());

    public bool onMission => _mission?.onMission == true;

    public int currentInteraction => _mission?.currentInteraction ?? 0;

    protected abstract NpcMissionKind Kind { get; }

    /// <summary>The kind's own settings (the look of its pick-ups).</summary>
    protected virtual void Configure(NpcMissionSettings settings) { }

    private NpcMissionSettings Settings()
    {
        var settings = new NpcMissionSettings
        {
            kind = Kind, target = property.target, targetJumpInteraction = property.targetJumpInteraction, permissionItemId = permissionItemId,
        };
        Configure(settings);
        return settings;
    }

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        // The mission is played with the fighter's own controls, which stay on screen.
        _onDialogueEnd = Begin(onDialogueEnd, hideWindow: false);
        _playerInstance = playerInstance ?? _playerInstance;
        switch (Mission.Next())
        {
            case NpcMissionStep.OnMission: Open(property.onMissionDialogue, OnDialogueEnd); break;
            case NpcMissionStep.Finish: Open(property.onFinishMissionDialogue, OnFinishMission); break;
            case NpcMissionStep.AlreadyOnAnother: Open(property.onAlreadyOnAnotherMissionDialogue, OnDialogueEnd); break;
            case NpcMissionStep.AlreadyFinished: Open(property.onAlreadyFinishedMissionDialogue, OnDialogueEnd); break;
            default: Open(property.introDialogue, null, AskForInitializeMission); break;
        }
    }

    public void AskForInitializeMission() => Dialogues.ConfigureButtons(
        new DialogueButtonData(DialogueAction.Confirm, OnAcceptSubMission),
        new DialogueButtonData(DialogueAction.Decline, OnRejectSubMission));

    public void OnAcceptSubMission() => Continue(property.onAcceptMission, OnFinishAcceptDialogue);

    public void OnRejectSubMission() => Continue(property.onDeclineMission, OnDialogueEnd);

    public void OnDialogueEnd() => _onDialogueEnd();

    /// <summary>After the accept talk: the NPC is free again and the mission starts counting the fighter's actions.</summary>
    public void OnFinishAcceptDialogue()
    {
        OnDialogueEnd();
        if (_playerInstance != null) Mission.Accept(_playerInstance);
    }

    /// <summary>After the finish talk: the counter goes and the notice says so; the NPC is free again once it is answered.</summary>
    public void OnFinishMission() => Mission.Finish(_onDialogueEnd);
}

/// <summary>Items laid on the map to pick up.</summary>
public class NPCCollectMission : NPCMissionHandler
{
    public Kelvorn.Engine.Graphics.Sprite? itemIcon;
    public Kelvorn.Engine.Animation.AnimatorController? itemAnimation;
    public bool randomSpawn;

    protected override NpcMissionKind Kind => NpcMissionKind.Collect;

    protected override void Configure(NpcMissionSettings settings)
    {
        settings.itemIcon = itemIcon ?? WorldArt.Orb();
        settings.itemAnimation = itemAnimation;
        settings.randomSpawn = randomSpawn;
    }
}

/// <summary>Dashes, of one kind or of every kind.</summary>
public class NPCDashMission : NPCMissionHandler
{
    protected override NpcMissionKind Kind => NpcMissionKind.Dash;
}

/// <summary>Teleports.</summary>
public class NPCTeleportMission : NPCMissionHandler
{
    protected override NpcMissionKind Kind => NpcMissionKind.Teleport;
}

/// <summary>Fragments brought back one at a time; one is lost when the fighter falls carrying it.</summary>
public class NPCLavaKarmaMission : NPCMissionHandler
{
    public Kelvorn.Engine.Graphics.Sprite? itemIcon;
    public Kelvorn.Engine.Animation.AnimatorController? itemAnimation;

    protected override NpcMissionKind Kind => NpcMissionKind.LavaKarma;

    protected override void Configure(NpcMissionSettings settings)
    {
        settings.itemIcon = itemIcon ?? WorldArt.Orb();
        settings.itemAnimation = itemAnimation;
    }
}
