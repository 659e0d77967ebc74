using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The shape the job and mission givers share: after the introduction they offer "Job", which tells the
/// NPC's job and comes back to the options, and, for the givers, a mission option that hands the talk to
/// the hunt-mission block. A Decline button ends the talk.
/// </summary>
public abstract class JobGiverDialogueHandler : BaseNPCDialogue
{
    public const string JobOption = "Job";

    protected Action onDialogueEnd = () => { };

    /// <summary>The mission block, added to the NPC's object on first use.</summary>
    public INpcMissionBlock? missionComponent;

    protected abstract Dialogue IntroDialogue { get; }

    protected abstract Dialogue JobDialogue { get; }

    /// <summary>The title of the mission option, or none for a giver of jobs only.</summary>
    protected virtual string? MissionOption => null;

    protected virtual IMissionGiverNPC? MissionGiver => null;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd, hideWindow: false);
        SceneServices.Find<Kelvorn.Game.Match.GameplayConfiguration>(Host)?.EnableGameplayWindow(false);
        // The joystick is reset in any scene.
        JoystickController.instance?.ResetComponent();
        StartMainDialogue();
    }

    public void StartMainDialogue() => Open(IntroDialogue, null, Options);

    public void ReturnToMainDialogue() => Continue(IntroDialogue, null, Options);

    private void Options()
    {
        CreateHorizontalOptions();
        CreateDeclineButton();
    }

    public void CreateHorizontalOptions()
    {
        var options = new List<DialogueHorizontalButtonData> { new(JobOption, OnJob) };
        if (MissionOption is { } title) options.Add(new DialogueHorizontalButtonData(title, OnMission));
        Dialogues.RequestHorizontalButtons(options);
    }

    public void CreateDeclineButton()
    {
        var box = Dialogues;
        box.ConfigureButtons(new DialogueButtonData(DialogueAction.Decline, () =>
        {
            box.DisposeHorizontalButtons();
            Continue(Data?.onInteractFail ?? new Dialogue(), onDialogueEnd);
        }));
    }

    private void OnJob()
    {
        Dialogues.DisposeVerticalButtons();
        Dialogues.DisposeHorizontalButtons();
        Continue(JobDialogue, null, Options);
    }

    private void OnMission()
    {
        var giver = MissionGiver;
        if (giver == null || Data is not { } npc) return;
        Dialogues.DisposeVerticalButtons();
        Dialogues.DisposeHorizontalButtons();
        missionComponent ??= SceneObject.GetComponent<GenericMissionComponent>() ?? SceneObject.AddComponent<GenericMissionComponent>();
        if (missionComponent is GenericMissionComponent block)
        {
            block.backend ??= backend;
            block.talking = () => Running;
        }
        missionComponent.Setup(npc, giver, onDialogueEnd, ReturnToMainDialogue);
    }
}

/// <summary>Vennabel: "Job" and "Mission".</summary>
public class VennabelNPCDialogueHandler : JobGiverDialogueHandler
{
    public VennabelNPC npc = new();

    public override NPC Data => npc;
    protected override Dialogue IntroDialogue => npc.introDialogue;
    protected override Dialogue JobDialogue => npc.jobDialogue;
    protected override string? MissionOption => "Mission";
    protected override IMissionGiverNPC? MissionGiver => npc.missionGiverData;
}

/// <summary>The generic mission giver: "Job" and "Missão".</summary>
public class GenericMissionGiverDialogueHandler : JobGiverDialogueHandler
{
    public VennabelNPC npc = new();

    public override NPC Data => npc;
    protected override Dialogue IntroDialogue => npc.introDialogue;
    protected override Dialogue JobDialogue => npc.jobDialogue;
    protected override string? MissionOption => "Missão";
    protected override IMissionGiverNPC? MissionGiver => npc.missionGiverData;
}

/// <summary>Dr Hobbe: only "Job".</summary>
public class DrHobbeNPCDialogueHandler : JobGiverDialogueHandler
{
    public DrHobbeNPC npc = new();

    public override NPC Data => npc;
    protected override Dialogue IntroDialogue => npc.introDialogue;
    protected override Dialogue JobDialogue => npc.jobDialogue;
}
