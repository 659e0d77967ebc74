namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The hunt-mission part of a giver's conversation, run in the open box: the list, the proposal and the
/// registration with the room's server. It ends the talk with <c>onDialogueEnd</c>, or hands it back
/// with <c>onUserDecline</c>.
/// </summary>
public interface INpcMissionBlock
{
    void Setup(INPC npc, IMissionGiverNPC missionNpc, Action onDialogueEnd, Action onUserDecline);
}
