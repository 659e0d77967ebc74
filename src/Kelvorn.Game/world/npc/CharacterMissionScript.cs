using Kelvorn.Engine.App;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// A conversation script over character missions kept by the backend: starting and handing in a mission
/// with the loading overlay, continuing the same way whether the request went through or not. A start that
/// fails ends the talk instead of asking again at once.
/// </summary>
public abstract class CharacterMissionScript : BaseNPCDialogue
{
    /// <summary>Starts the mission; a success continues, a failure ends the talk.</summary>
    public void RequestInitializeMission(int missionId, int characterId, Action OnRequestComplete)
    {
        Loading(true);
        Backend.Missions.StartCharacterMission(missionId, characterId, missions =>
        {
            characterMissions = missions;
            Loading(false);
            if (Running) OnRequestComplete();
        }, _ =>
        {
            Loading(false);
            Log.Write("Error");
            EndConversation();
        });
    }

    /// <summary>Hands the mission in; the talk continues either way (completion paths end it).</summary>
    public void RequestCompleteMission(int missionId, int characterId, Action OnRequestComplete)
    {
        Loading(true);
        Backend.Missions.CompleteCharacterMission(missionId, characterId, missions =>
        {
            characterMissions = missions;
            Loading(false);
            if (Running) OnRequestComplete();
        }, _ =>
        {
            Loading(false);
            Log.Write("Error");
            if (Running) OnRequestComplete();
        });
    }
}
