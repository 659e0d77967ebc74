namespace Kelvorn.Game.World.Npc;

/// <summary>
/// An older form of the mission NPC's data: the same counts and talks as <see cref="NPCMissionDialogue"/>,
/// without the talk for a mission already running elsewhere. Kept so such data still reads; no script uses it.
/// </summary>
public class NPCJumpDialogue : NPC
{
    public int targetJumpInteraction;
    public int target;

    public Dialogue introDialogue = new();
    public Dialogue onAcceptMission = new();
    public Dialogue onDeclineMission = new();
    public Dialogue onMissionDialogue = new();
    public Dialogue onFinishMissionDialogue = new();
    public Dialogue onAlreadyFinishedMissionDialogue = new();
}
