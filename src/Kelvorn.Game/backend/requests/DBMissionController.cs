/*
 * Sends the mission requests and keeps the latest daily, character and account mission lists for
 * synchronous lookup. Each request passes a read function that takes what it needs from the reply
 * and returns a commit, which the base class runs only when reading succeeded. ReadDaily and
 * ReadGeneral supply the parts of that commit that replace the stored lists. Lists asked for one
 * character go to the callback and leave the stored ones alone.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Daily, account and per-character missions, with the mission lists the menus read.</summary>
public class DBMissionController : DBRequestWrapper<DBMissionController>
{
    /// <summary>
    /// This field and the three below start null, and a commit swaps in a new list instead of
    /// editing the old one, so a reference kept across requests goes stale.
    /// </summary>
    public List<DBMissionData>? dailyMissions;
    public DBTime? dailyMissionsExpireTime;
    public List<DBMissionData>? characterMissions;
    public List<DBMissionData>? accountMissions;

    /// <summary>The general missions come inside the reply's "data" here, with the daily list when the backend sends it.</summary>
    public void InitializeMission(int missionId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("mission/requestMission", Fields(("mission_id", missionId)), r =>
        {
            var general = ReadGeneral(r, "data.general_missions");
            // An absent daily member leaves the stored daily list and expiry as they were. A
            // member that is present, even as JSON null, must hold both daily values, or the whole
            // reply fails and the general lists stay unchanged too.
            var daily = r.Find("data.daily_missions") != null ? ReadDaily(r, "data.daily_missions") : null;
            return () =>
            {
                general();
                daily?.Invoke();
                onSuccess?.Invoke(r.Text);
            };
        }, onFail);

    /// <summary>
    /// Updates strictly in this order: characters, battle pass (its event sees the new characters and the old
    /// coins), coins, daily missions, general missions, statistics (its event runs last).
    /// </summary>
    public void CompleteMission(int missionId, Action<DBMissionRewards, LevelUPData?>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("mission/completeMission", Fields(("mission_id", missionId)), r =>
        {
            var characters = r.Required<List<DBCharacterData>>("characters");
            var battlePass = r.Required<DBUserBattlePassData>("user_battle_pass_data");
            var coins = r.Required<List<DBCurrencyData>>("coins");
            // Unlike in the two requests that test for it with Find, the daily list is mandatory
            // here: a completion reply without it goes to onFail and updates nothing.
            var daily = ReadDaily(r, "daily_missions");
            var general = ReadGeneral(r, "general_missions");
            var statistics = r.Required<DBUserStatistics>("user_statistics");
            var rewards = r.Required<DBMissionRewards>("rewards");
            // A missing or null level_up_data gives the callback a null levelUp; a present one of
            // the wrong shape still fails the reply.
            var levelUp = r.Optional<LevelUPData>("level_up_data");
            return () =>
            {
                Inventory.UpdateInventory(characters);
                Auth.SetBattlePassData(battlePass);
                Inventory.UpdateCoinInventory(coins);
                daily();
                general();
                Auth.SetUserStatistics(statistics);
                onSuccess?.Invoke(rewards, levelUp);
            };
        }, onFail);

    public void RequestGeneralMissions(Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("mission/listAvaiableMissions", null, r =>
        {
            var general = ReadGeneral(r, "general_missions");
            // Same rule as in InitializeMission, but the members sit at the root of the reply
            // instead of inside "data".
            var daily = r.Find("daily_missions") != null ? ReadDaily(r, "daily_missions") : null;
            return () =>
            {
                general();
                daily?.Invoke();
                onSuccess?.Invoke(r.Text);
            };
        }, onFail);

    /// <summary>
    /// The result is handed to the callback only; characterMissions keeps the list from the last
    /// general reply, so a caller that needs this one must hold it.
    /// </summary>
    public void RequestCharacterMissions(int characterId, Action<List<DBMissionData>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("mission/listCharacterMissions", Fields(("character_id", characterId)), r =>
        {
            var missions = r.Required<List<DBMissionData>>("character_missions");
            return () => onSuccess?.Invoke(missions);
        }, onFail);

    /// <summary>
    /// The updated list is read from inside "data", while RequestCharacterMissions finds it at the
    /// root; like there, nothing is stored here.
    /// </summary>
    public void InitializeCharacterMission(int missionId, int characterId, Action<List<DBMissionData>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("mission/requestStartCharacterMission", Fields(("mission_id", missionId), ("character_id", characterId)), r =>
        {
            var missions = r.Required<List<DBMissionData>>("data.character_missions");
            return () => onSuccess?.Invoke(missions);
        }, onFail);

    /// <summary>
    /// Stores characters, coins and statistics before the callback, so the caller already sees the
    /// new state. Battle pass, daily and general lists are not touched, unlike in CompleteMission.
    /// A call that leaves out onSuccess binds to this overload, because the short form requires
    /// that argument.
    /// </summary>
    public void CompleteCharacterMission(int missionId, int characterId,
        Action<DBMissionRewards, LevelUPData?, List<DBMissionData>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("mission/completeCharacterMission", Fields(("mission_id", missionId), ("character_id", characterId)), r =>
        {
            var characters = r.Required<List<DBCharacterData>>("characters");
            var coins = r.Required<List<DBCurrencyData>>("coins");
            var statistics = r.Required<DBUserStatistics>("user_statistics");
            var rewards = r.Required<DBMissionRewards>("rewards");
            var levelUp = r.Optional<LevelUPData>("level_up_data");
            var missions = r.Required<List<DBMissionData>>("character_missions");
            return () =>
            {
                Inventory.UpdateInventory(characters);
                Inventory.UpdateCoinInventory(coins);
                Auth.SetUserStatistics(statistics);
                onSuccess?.Invoke(rewards, levelUp, missions);
            };
        }, onFail);

    /// <summary>The short form: the same updates; the caller gets only the character mission list.</summary>
    public void CompleteCharacterMission(int missionId, int characterId, Action<List<DBMissionData>>? onSuccess, Action<DBRequestError>? onFail = null)
        => CompleteCharacterMission(missionId, characterId, onSuccess == null ? null : (_, _, missions) => onSuccess(missions), onFail);

    /// <summary>
    /// Sets the list and its expiry together so that they belong to the same reply; null is
    /// accepted for either and clears it.
    /// </summary>
    public void SetDailyMissions(List<DBMissionData>? missions, DBTime? time)
    {
        dailyMissions = missions;
        dailyMissionsExpireTime = time;
    }

    /// <summary>
    /// Gives the first entry whose mission has this id, skipping entries without a mission. The
    /// result is also null while no general reply has been stored, so null does not prove that the
    /// account lacks the mission.
    /// </summary>
    public DBMissionData? GetAccountMission(int missionId) => accountMissions?.Find(m => m.mission?.id == missionId);

    /// <summary>
    /// False both for an unknown id and before the account list has arrived.
    /// </summary>
    public bool HasAccountMission(int missionId) => GetAccountMission(missionId) != null;

    /// <summary>Reads key."missions" and key."time_to_expire"; the commit stores both.</summary>
    internal Action ReadDaily(DBReply r, string key)
    {
        // The key is extended into a path, so "data.daily_missions" becomes
        // "data.daily_missions.missions", walked one object at a time. Reading happens now and
        // storing only when the returned action runs.
        var missions = r.Required<List<DBMissionData>>(key + ".missions");
        var time = r.Required<DBTime>(key + ".time_to_expire");
        return () => SetDailyMissions(missions, time);
    }

    private Action ReadGeneral(DBReply r, string key)
    {
        // Both lists are required, so the commit never replaces one without the other; an empty
        // array is valid and stores an empty list.
        var character = r.Required<List<DBMissionData>>(key + ".character_missions");
        var account = r.Required<List<DBMissionData>>(key + ".account_missions");
        return () =>
        {
            characterMissions = character;
            accountMissions = account;
        };
    }
}
