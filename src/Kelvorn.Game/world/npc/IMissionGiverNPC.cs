namespace Kelvorn.Game.World.Npc;

/// <summary>An NPC's hunt missions, in the order they are listed, with the talks around them.</summary>
public interface IMissionGiverNPC
{
    List<Mission> Missions { get; }
    Dialogue IntroDialogue { get; }
    Dialogue ExitDialogue { get; }
    Dialogue AcceptDialogue { get; }
    Dialogue ProposalDialogue { get; }
    Dialogue RegisterSuccessDialogue { get; }
    Dialogue RegisterFailDialogue { get; }
}

/// <summary>The hunt missions a giver lists and the talks of the list, the proposal and the registration.</summary>
[Serializable]
public class MissionGiverData : IMissionGiverNPC
{
    public List<Mission> missions = new();

    /// <summary>The hunts of the zone's mission table this giver offers, by id; they fill <see cref="missions"/> when it is placed.</summary>
    public List<int> missionIds = new();
    public Dialogue introDialogue = new();
    public Dialogue exitDialogue = new();
    public Dialogue acceptDialogue = new();
    public Dialogue proposalDialogue = new();
    public Dialogue registerSuccessDialogue = new();
    public Dialogue registerFailDialogue = new();

    public List<Mission> Missions => missions;
    public Dialogue IntroDialogue => introDialogue;
    public Dialogue ExitDialogue => exitDialogue;
    public Dialogue AcceptDialogue => acceptDialogue;
    public Dialogue ProposalDialogue => proposalDialogue;
    public Dialogue RegisterSuccessDialogue => registerSuccessDialogue;
    public Dialogue RegisterFailDialogue => registerFailDialogue;
}

/// <summary>An NPC asset that is itself the mission giver.</summary>
[Serializable]
public class GenericMissionGiverNPC : NPC, IMissionGiverNPC
{
    public List<Mission> missions = new();
    public Dialogue introDialogue = new();
    public Dialogue exitDialogue = new();
    public Dialogue acceptDialogue = new();
    public Dialogue proposalDialogue = new();
    public Dialogue registerSucessDialogue = new();
    public Dialogue registerFailDialogue = new();

    public List<Mission> Missions => missions;
    public Dialogue IntroDialogue => introDialogue;
    public Dialogue ExitDialogue => exitDialogue;
    public Dialogue AcceptDialogue => acceptDialogue;
    public Dialogue ProposalDialogue => proposalDialogue;
    public Dialogue RegisterSuccessDialogue => registerSucessDialogue;
    public Dialogue RegisterFailDialogue => registerFailDialogue;
}

/// <summary>Vennabel's (and the generic giver's) dialogues: the introduction, the job and the missions.</summary>
[Serializable]
public class VennabelNPC : NPC
{
    public Dialogue introDialogue = new();
    public Dialogue jobDialogue = new();
    public MissionGiverData missionGiverData = new();
}

/// <summary>Dr Hobbe's dialogues: the introduction and the job.</summary>
[Serializable]
public class DrHobbeNPC : NPC
{
    public Dialogue introDialogue = new();
    public Dialogue jobDialogue = new();
}
