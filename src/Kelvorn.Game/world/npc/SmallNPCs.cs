namespace Kelvorn.Game.World.Npc;

/// <summary>Doctor Brommel's dialogues and the set his collectible hunt is made of.</summary>
[Serializable]
public class DoctorBrommelNPC : NPC
{
    /// <summary>Where the hunt's objects may appear, and how they look (the glowing orb when no look is given).</summary>
    public Kelvorn.Game.World.Missions.ItemCollector itemCollector = new();
    public Dialogue introDialogue = new();
    public Dialogue onUserAcceptInitializeMission = new();
    public Dialogue onUserDeclineInitializeMission = new();
    public Dialogue userNotCollectAllRings = new();
    public Dialogue completeDialogue = new();
}

/// <summary>Doctor Strovak's question and its two answers.</summary>
[Serializable]
public class DoctorStrovakNPC : NPC
{
    public Dialogue introDialogue = new();
    public Dialogue onUserDeclineInitializeMission = new();
    public Dialogue onUserAcceptInitializeMission = new();
}

/// <summary>Lisquet's offers: into the hunting dimension, and back out of it.</summary>
[Serializable]
public class NPCLisquet : NPC
{
    public JoinDimensionDialogue joinDimensionDialogues = new();
    public ExitDimensionDialogue exitDimensionDialogues = new();
}

[Serializable]
public class JoinDimensionDialogue
{
    public Dialogue intro = new();
    public Dialogue onAccept = new();
    public Dialogue onDecline = new();
}

[Serializable]
public class ExitDimensionDialogue
{
    public Dialogue intro = new();
    public Dialogue onAccept = new();
    public Dialogue onDecline = new();
}

/// <summary>A plain talker's one dialogue.</summary>
[Serializable]
public class NPCDialogue : NPC
{
    public Dialogue dialogue = new();

    public Dialogue Dialogue => dialogue;
}

/// <summary>The sub-mission NPC's dialogues and the reward its mission describes.</summary>
[Serializable]
public class SubMissionNPC : NPC
{
    public Dialogue introDialogue = new();
    public Dialogue acceptDialogue = new();
    public Dialogue refusedDialogue = new();
    public Dialogue onTargetNotReached = new();
    public Dialogue onTargetReached = new();
    public Dialogue completeMissionDialogue = new();
    public int permissionItemId;
    public Kelvorn.Game.Backend.Records.CoinType fragmentType;
    public int fragmentAmount;
}

/// <summary>The vocation NPC's dialogues: vocations, their unlock and trainings.</summary>
[Serializable]
public class VocationNPC : NPC
{
    public Dialogue vocationExplanation = new();
    public Dialogue onUnlockVocationDialogue = new();
    public Dialogue trainingExplanation = new();
    public Dialogue recheadDialogue = new();
    public Dialogue onTrainingNotAvaiableDialogue = new();
    public Dialogue onRequireVocationToUpgradeDialogue = new();
}

/// <summary>The mirror's dialogues; the entering and the leaving mirror read the first two.</summary>
[Serializable]
public class BlackMirrorNPC : NPC
{
    public Dialogue onTalkToStrangers = new();
    public Dialogue evilVarnokDialogueIntro = new();
    public Dialogue onNotInitializedMission = new();
    public Dialogue onMissionNotAvaiable = new();
    public Dialogue initializeMissionDialogue = new();
    public Dialogue onMissionIncomplete = new();
    public Dialogue onCompleteMission = new();
    public Dialogue afterCompletingMission = new();
    public Dialogue evilCharacterLeaveDimension = new();
    public Dialogue notEvilCharacterLeaveDimension = new();
}
