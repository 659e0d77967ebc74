using Kelvorn.Engine.App;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.World.Npc;

/// <summary>The scene's collectible hunts, as an NPC starts and checks one.</summary>
public interface ICollectibleHunts
{
    void Configure(string hunt, Kelvorn.Game.World.Missions.ICollectible collector, int amount);

    bool IsComplete(string hunt);
}

/// <summary>The hunts of the scene's collectible manager (made when the scene has none).</summary>
public sealed class SceneCollectibleHunts : ICollectibleHunts
{
    private static Kelvorn.Game.World.Missions.CollectibleManager Manager =>
        Kelvorn.Game.World.Missions.CollectibleManager.Instance ?? new Kelvorn.Engine.Scene.SceneObject("Collectibles").AddComponent<Kelvorn.Game.World.Missions.CollectibleManager>();

    public void Configure(string hunt, Kelvorn.Game.World.Missions.ICollectible collector, int amount) => Manager.Configure(hunt, collector, amount);

    public bool IsComplete(string hunt) => Kelvorn.Game.World.Missions.CollectibleManager.Instance?.IsComplete(hunt) ?? false;
}

/// <summary>
/// Doctor Brommel sends the player on the collectible hunt "brommel" (15 items) and, while the scene lasts,
/// tells whether it is done. Nothing of it reaches the backend.
/// </summary>
public class DoctorBrommelDialogueHandler : BaseNPCDialogue
{
    public const string Hunt = "brommel";
    public const int Items = 15;

    public DoctorBrommelNPC property = new();
    public bool onMission;

    /// <summary>The hunts the doctor starts and checks; the scene's by default.</summary>
    public ICollectibleHunts hunts = new SceneCollectibleHunts();

    private Action onDialogueEnd = () => { };

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd);
        if (onMission)
        {
            Open(hunts.IsComplete(Hunt) ? property.completeDialogue : property.userNotCollectAllRings, this.onDialogueEnd);
            return;
        }
        var box = Dialogues;
        Open(property.introDialogue, null, () => box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Next, () => Continue(property.onUserAcceptInitializeMission, () =>
            {
                onMission = true;
                var collector = property.itemCollector;
                if (collector.animations.Count == 0) collector.animations.Add(OrbLook());
                hunts.Configure(Hunt, collector, Items);
                OnDialogueEnd();
            })),
            new DialogueButtonData(DialogueAction.Decline, () => Continue(property.onUserDeclineInitializeMission, this.onDialogueEnd))));
    }

    public void OnDialogueEnd() => onDialogueEnd();

    public void RequestUserMissions(Action OnRequestSucess) { }

    /// <summary>The orb the world's pick-ups show, as a one-frame animation.</summary>
    private static Kelvorn.Engine.Animation.AnimatorController OrbLook()
    {
        var look = new Kelvorn.Engine.Animation.AnimatorController("brommel orb");
        look.AddState("orb", Kelvorn.Engine.Animation.AnimationClip.FromFrames("orb", new[] { WorldArt.Orb() }, 1));
        return look;
    }
}

/// <summary>Doctor Strovak asks one question and answers either way.</summary>
public class DoctorStrovakDialogueHandler : BaseNPCDialogue
{
    public DoctorStrovakNPC property = new();

    private Action onDialogueEnd = () => { };

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd);
        var box = Dialogues;
        Open(property.introDialogue, null, () => box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Next, () => Continue(property.onUserAcceptInitializeMission, this.onDialogueEnd)),
            new DialogueButtonData(DialogueAction.Decline, () => Continue(property.onUserDeclineInitializeMission, this.onDialogueEnd))));
    }

    public void OnDialogueEnd() => onDialogueEnd();

    public void RequestUserMissions(Action OnRequestSucess) { }
}

/// <summary>Lisquet offers the way into another dimension (or back out of it) through the zone picker.</summary>
public class LisquetDialogueHandler : BaseNPCDialogue
{
    public bool joinDimension;
    public NPCLisquet property = new();
    public string targetDimension = "ulgath_hunt_1";
    public string fromDimension = "daily_forest_lobby_1";
    public string spawnTag = "";

    private Action onDialogueEnd = () => { };

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        var end = Begin(onDialogueEnd);
        this.onDialogueEnd = end;
        Dialogue intro = joinDimension ? property.joinDimensionDialogues.intro : property.exitDimensionDialogues.intro;
        Dialogue accept = joinDimension ? property.joinDimensionDialogues.onAccept : property.exitDimensionDialogues.onAccept;
        Dialogue decline = joinDimension ? property.joinDimensionDialogues.onDecline : property.exitDimensionDialogues.onDecline;
        string dimension = joinDimension ? targetDimension : fromDimension;
        var box = Dialogues;
        Open(intro, null, () => box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Next, () => Continue(accept, () =>
            {
                this.onDialogueEnd = () =>
                {
                    end();
                    CreateDimensionWindow(dimension);
                };
                OnDialogueEnd();
            })),
            new DialogueButtonData(DialogueAction.Decline, () => Continue(decline, end))));
    }

    public void OnDialogueEnd() => onDialogueEnd();

    /// <summary>Opens the zone picker of the dimension; the gameplay window comes back when it closes.</summary>
    public void CreateDimensionWindow(string dimension)
    {
        SoundManager.Instance?.PlayButtonSound();
        var window = SceneServices.Find<GameplayConfiguration>(Host);
        window?.EnableGameplayWindow(false);
        MasterScreens.OpenZonePicker(dimension, spawnTag, () => window?.EnableGameplayWindow(true));
    }
}

/// <summary>A plain talker: one dialogue, then the talk ends.</summary>
public class NPCDialogueHandler : BaseNPCDialogue
{
    public NPCDialogue property = new();

    private Action onDialogueEnd = () => { };

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd);
        Open(property.Dialogue, this.onDialogueEnd);
    }

    public void OnDialogueEnd() => onDialogueEnd();
}

/// <summary>
/// An NPC with nothing to say yet (Quennit, Shin, the vocation teacher): a talk shows nothing and ends at
/// once, so the NPC is free for the next one.
/// </summary>
public abstract class SilentNPCDialogue : BaseNPCDialogue
{
    public NPC property = new();

    protected Action onDialogueEnd = () => { };

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd, hideWindow: false);
        OnDialogueEnd();
    }

    public void OnDialogueEnd() => onDialogueEnd();
}

public class NPCQuennitController : SilentNPCDialogue { }

public class NPCShinController : SilentNPCDialogue { }

/// <summary>The vocation teacher: its data describe vocations and trainings; a talk shows nothing yet.</summary>
public class VocationNPCHandler : SilentNPCDialogue
{
    public VocationNPC vocation = new();
    public List<NPCTarget> targets = new();
    public bool requireItemToUnlockVocation = true;
    public List<NPCRequirements> requirementsToDialogue = new();
    public int targetVocationId = 86;
    public Vocation requiredVocationToUpgrade;

    public override NPC Data => vocation;

    public bool IsTrainingAvailable(int currentIndex) => currentIndex < targets.Count;
}

[Serializable]
public class NPCTargetData
{
    public int itemId;
    public int amount;
}

[Serializable]
public class NPCTarget
{
    public List<NPCTargetData> data = new();
}

[Serializable]
public class NPCRequirements
{
    public NPCTargetData required = new();
    public int errorId;
    public List<string> undefinedWords = new();
}

/// <summary>A seller with no behaviour of its own.</summary>
public class NPCSellerHandler : Kelvorn.Engine.Scene.Behaviour { }

/// <summary>
/// The sub-mission NPC proposes a mission. Declining tells the refusal; accepting tells the acceptance.
/// No request registers the mission yet, so both end the talk and free the NPC.
/// </summary>
public class SubMissionNPCDialogue : BaseNPCDialogue
{
    public SubMissionNPC targetNPC = new();

    private Action onDialogueEnd = () => { };

    public override NPC Data => targetNPC;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd);
        Open(targetNPC.introDialogue, null, OnFinishIntroDialogue);
    }

    public void OnFinishIntroDialogue() => Dialogues.ConfigureButtons(
        new DialogueButtonData(DialogueAction.Confirm, OnAcceptSubMission),
        new DialogueButtonData(DialogueAction.Decline, OnRejectSubMission));

    public void OnAcceptSubMission()
    {
        SoundManager.Instance?.PlayButtonSound();
        Continue(targetNPC.acceptDialogue, OnAcceptSubMissionEnd);
    }

    public void OnAcceptSubMissionEnd()
    {
        Log.Write("Sub-mission {0}: nothing registers it yet", targetNPC.permissionItemId);
        OnDialogueEnd();
    }

    public void OnRejectSubMission()
    {
        SoundManager.Instance?.PlayButtonSound();
        Continue(targetNPC.refusedDialogue, OnDialogueEnd);
    }

    public void OnDialogueEnd() => onDialogueEnd();
}
