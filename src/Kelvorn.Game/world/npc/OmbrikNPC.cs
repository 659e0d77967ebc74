namespace Kelvorn.Game.World.Npc;

/// <summary>Ombrik's dialogues: the respect mission 58, then mission 59 in its MUI and Ego stages.</summary>
[Serializable]
public class OmbrikNPC : NPC
{
    public Dialogue OnTalkDialogue = new();
    public RespectMissionDialogues respectMission = new();
    public UIMIssionDialogues uiMission = new();
    public EgoCompleteDialogues egoCompleteMission = new();

    public RespectMissionDialogues RespectMission => respectMission;
    public UIMIssionDialogues UIMission => uiMission;
    public EgoCompleteDialogues EgoCompleteMission { get => egoCompleteMission; set => egoCompleteMission = value; }
}

/// <summary>The talks of a respect mission: taking it, the candy errand, waiting, delivery and its end.</summary>
[Serializable]
public class RespectMissionDialogues
{
    public Dialogue onUserTalkWithoutInitializeMission = new();
    public Dialogue onUserAcceptInitializeMission = new();
    public Dialogue onUserDeclineInitializeMission = new();
    public Dialogue missionIntro = new();
    public Dialogue onUserAcceptCandyMission = new();
    public Dialogue onUserDeclineCandyMission = new();
    public Dialogue onWaitingForCandy = new();
    public Dialogue onCandyReceived = new();
    public Dialogue conclusion = new();
}

/// <summary>The three talks of a mission stage: its introduction, the reminder and the conclusion.</summary>
[Serializable]
public class UIMIssionDialogues
{
    public Dialogue intro = new();
    public Dialogue resume = new();
    public Dialogue conclusion = new();
}

/// <summary>The three talks of the Ego stage.</summary>
[Serializable]
public class EgoCompleteDialogues
{
    public Dialogue intro = new();
    public Dialogue resume = new();
    public Dialogue conclusion = new();
}
