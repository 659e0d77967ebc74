using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The missions the NPCs read, start and hand in: the equipped character's and the account's. Every
/// answer is the backend's; a script never grants anything itself.
/// </summary>
public interface INpcMissionService
{
    void CharacterMissions(int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail);

    void StartCharacterMission(int missionId, int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail);

    void CompleteCharacterMission(int missionId, int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail);

    void AccountMissions(Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail);

    void StartAccountMission(int missionId, Action onSuccess, Action<DBRequestError> onFail);

    void CompleteAccountMission(int missionId, Action onSuccess, Action<DBRequestError> onFail);
}
