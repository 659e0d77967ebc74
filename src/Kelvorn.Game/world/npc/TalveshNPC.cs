namespace Kelvorn.Game.World.Npc;

/// <summary>Talvesh's dialogues: the respect mission 56 and the two steps of mission 57.</summary>
[Serializable]
public class TalveshNPC : NPC
{
    public Dialogue OnTalkDialogue = new();
    public RespectMissionDialogues respectMission = new();
    public UIMIssionDialogues uiMission = new();
    public UIMIssionDialogues muiMission = new();
}

/// <summary>Fenwhar's dialogues: his greeting and the talks of his storage sales.</summary>
[Serializable]
public class FenwharNPC : NPC
{
    public int MUIRequiredStorageStep = 4;
    public Dialogue defaultDialogue = new();
    public TalveshRespectMissionDialogues talveshRespectMission = new();
}

[Serializable]
public class TalveshRespectMissionDialogues
{
    public Dialogue intro = new();
    public Dialogue askWantToPurchase = new();
    public Dialogue onDeclinePurchase = new();
    public Dialogue resume = new();
    public Dialogue onPurchasingAnItem = new();
    public Dialogue onPurchasingAllItems = new();
    public Dialogue onPurchasingFail = new();
}
