namespace Kelvorn.Game.World.Npc;

/// <summary>Morleth's dialogues: his greeting, his goodbye and the account mission he gives.</summary>
[Serializable]
public class MorlethNPC : NPC
{
    public Dialogue introDialogue = new();
    public Dialogue exitDialogue = new();
    public MechaMissionDialogues mechaMissionDialogues = new();
}

/// <summary>The account mission's id, the character whose owner has done it already, and its talks.</summary>
[Serializable]
public class MechaMissionDialogues
{
    public int missionId;
    public int blockedCharacterId;
    public Dialogue fullIntroWithQuestionDialogue = new();
    public Dialogue onAcceptSuccessDialogue = new();
    public Dialogue onAcceptFailDialogue = new();
    public Dialogue onDeclineDialogue = new();
    public Dialogue onAlreadyCompletedDialogue = new();
    public Dialogue onAlreadyInProgressDialogue = new();
    public Dialogue onMissionCompletionIntroDialogue = new();
    public Dialogue onMissionCompleteDialogue = new();
    public Dialogue onMissionCompleteFailDialogue = new();
}
