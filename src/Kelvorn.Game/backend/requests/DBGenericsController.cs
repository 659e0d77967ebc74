using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The refresh of the user after a match.</summary>
public class DBGenericsController : DBRequestWrapper<DBGenericsController>
{
    private DBMissionController? _missions;

    /// <summary>Receives the daily missions of the reply; the scene's mission controller unless set.</summary>
    public DBMissionController? Missions
    {
        get => _missions ?? DBMissionController.Instance;
        set => _missions = value;
    }

    /// <summary>Raises the statistics event, stores the daily missions, raises the battle-pass event, then stores the character and the coins.</summary>
    public void GetUnlimitedMatchData(int characterId, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("user/getUpdatedUserData", Fields(("character_id", characterId)), r =>
        {
            var statistics = r.Required<DBUserStatistics>("user_statistics");
            var missions = Missions;
            Action daily;
            if (missions != null) daily = missions.ReadDaily(r, "daily_missions");
            else daily = () => Log.Write("No mission controller to receive the daily missions");
            var battlePass = r.Required<DBUserBattlePassData>("user_battle_pass_data");
            var character = r.Required<DBCharacterData>("character");
            var coins = r.Required<List<DBCurrencyData>>("coins");
            return () =>
            {
                Auth.SetUserStatistics(statistics);
                daily();
                Auth.SetBattlePassData(battlePass);
                Inventory.UpdateInventory(character);
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke();
            };
        }, onFail);
}
