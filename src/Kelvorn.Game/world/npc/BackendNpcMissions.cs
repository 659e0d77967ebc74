/*
 * Passes each mission call on to a DBMissionController, handing failures straight to the caller's
 * onFail. The controller is fetched through the stored function on every call, so none is kept
 * between calls. Character calls pass the reply's list through, while account calls drop the
 * reply's arguments.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.World.Npc;

/// <summary>The NPCs' missions through the backend's mission requests.</summary>
public sealed class BackendNpcMissions : INpcMissionService
{
    private readonly Func<DBMissionController> _requests;

    public BackendNpcMissions(Func<DBMissionController> requests) => _requests = requests;

    public void CharacterMissions(int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
        => _requests().RequestCharacterMissions(characterId, onSuccess, onFail);

    public void StartCharacterMission(int missionId, int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
        => _requests().InitializeCharacterMission(missionId, characterId, onSuccess, onFail);

    public void CompleteCharacterMission(int missionId, int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
        => _requests().CompleteCharacterMission(missionId, characterId, onSuccess, onFail);

    public void AccountMissions(Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
    {
        // The same controller must serve the request and the reply, because the list is read from
        // its accountMissions once the reply arrives; null becomes an empty list, so onSuccess
        // never receives null.
        var requests = _requests();
        requests.RequestGeneralMissions(_ => onSuccess(requests.accountMissions ?? new List<DBMissionData>()), onFail);
    }

    public void StartAccountMission(int missionId, Action onSuccess, Action<DBRequestError> onFail)
        => _requests().InitializeMission(missionId, _ => onSuccess(), onFail);

    public void CompleteAccountMission(int missionId, Action onSuccess, Action<DBRequestError> onFail)
        => _requests().CompleteMission(missionId, (_, _) => onSuccess(), onFail);
}
