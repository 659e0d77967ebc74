/*
 * Stands in for the mission service in NPC tests, answering every call before it returns.
 * Character requests pass through Fails, which records them and may refuse them; the rest answer
 * from the Character list, which a successful start can swap for AfterStart. Account requests are
 * recorded under their own prefix and succeed. Backend wraps the service with a fixed inventory,
 * so a test can set the lists, run a script and read Requests to see what was asked and in which
 * order.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>Missions answered at once from a fixed list, recording every request.</summary>
public sealed class ScriptedMissions : INpcMissionService
{
    public List<DBMissionData> Character = new();
    public List<DBMissionData> Account = new();

    /// <summary>Requests whose name starts with one of these fail.</summary>
    public readonly List<string> Failing = new();

    /// <summary>
    /// Records the request first, so refused ones appear in Requests as well. True means onFail has
    /// already been called and the caller must not report success. Matching is by prefix: "start"
    /// refuses every character start, and "start 1" refuses both mission 1 and mission 12.
    /// </summary>
    private bool Fails(string request, Action<DBRequestError> onFail)
    {
        Requests.Add(request);
        if (!Failing.Exists(f => request.StartsWith(f, StringComparison.Ordinal))) return false;
        onFail(new DBRequestError("refused", 422));
        return true;
    }

    /// <summary>What the list becomes once a mission is started, when it changes.</summary>
    public List<DBMissionData>? AfterStart;
    public readonly List<string> Requests = new();

    /// <summary>
    /// A finished mission has no current step, though its step data keeps the number: Mission(7,
    /// step: 2, finished: true) has step 2 in missionStepData and a null missionStep. The complete
    /// flag is set separately.
    /// </summary>
    public static DBMissionData Mission(int id, int step = 0, bool initialized = false, bool complete = false, int progress = 0, bool finished = false) => new()
    {
        mission = new DBMission { id = id },
        missionStepData = new DBMissionStepData { step = step, initialized = initialized, mission_complete = complete, progress_step = progress },
        missionStep = finished ? null : new DBMissionStep { step = step },
    };

    public void CharacterMissions(int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
    {
        if (!Fails("list", onFail)) onSuccess(Character);
    }

    public void StartCharacterMission(int missionId, int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
    {
        if (Fails("start " + missionId, onFail)) return;
        // The swap lasts, so later list and complete requests answer with the new list too. A
        // refused start returns before it and leaves the old list in place.
        if (AfterStart != null) Character = AfterStart;
        onSuccess(Character);
    }

    public void CompleteCharacterMission(int missionId, int characterId, Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
    {
        if (!Fails("complete " + missionId, onFail)) onSuccess(Character);
    }

    public void AccountMissions(Action<List<DBMissionData>> onSuccess, Action<DBRequestError> onFail)
    {
        // Account calls do not consult Failing; the "account" prefix keeps them apart from
        // character requests in the record.
        Requests.Add("account list");
        onSuccess(Account);
    }

    public void StartAccountMission(int missionId, Action onSuccess, Action<DBRequestError> onFail)
    {
        Requests.Add("account start " + missionId);
        onSuccess();
    }

    public void CompleteAccountMission(int missionId, Action onSuccess, Action<DBRequestError> onFail)
    {
        Requests.Add("account complete " + missionId);
        onSuccess();
    }

    /// <summary>A backend over these missions, for one character with the given storages (id, stage).</summary>
    public NpcBackend Backend(int characterId, params (int Id, int Stage)[] storages)
    {
        // Built once and captured below, so each call to Inventory hands out the same object and
        // changes made to it during a test remain visible.
        var inventory = new DBInventory();
        inventory.UpdateInventory(new List<DBCharacterData>
        {
            new() { character_id = characterId, storages = storages.Select(s => new DBStorage { storagesId = s.Id, stage = s.Stage }).ToList() },
        });
        // Storage and shop requests throw, so a script that reaches for them unexpectedly fails
        // loudly, while a gacha play is recorded and succeeds.
        return new NpcBackend
        {
            Missions = this,
            Storages = () => throw new InvalidOperationException("no storage requests here"),
            Npcs = () => throw new InvalidOperationException("no shop requests here"),
            PlayGacha = (_, ok, _) => { Requests.Add("gacha"); ok(); },
            EquippedCharacterId = () => characterId,
            Inventory = () => inventory,
        };
    }
}
