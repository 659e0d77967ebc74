using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The reward of a finished training mini-game.</summary>
public class DBTrainingController : DBRequestWrapper<DBTrainingController>
{
    /// <summary>Tells the backend a training of that attribute has begun; it answers with the level and target it counts.</summary>
    public void OnTrainingStart(int characterId, int attribute, Action<int, int>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("upgrade/trainingStart", Fields(("character_id", characterId), ("attribute", attribute)), r =>
        {
            int level = r.RequiredInt("level"), target = r.RequiredInt("target");
            return () => onSuccess?.Invoke(level, target);
        }, onFail);

    /// <summary>Stores the character, then the coins, then the statistics (raising their event), then calls back.</summary>
    public void OnTrainingComplete(int characterId, string key, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("upgrade/training", Fields(("character_id", characterId), ("key", key)), r =>
        {
            var statistics = r.Required<DBUserStatistics>("user_statistics");
            return CharacterAndCoins(r, () =>
            {
                Auth.SetUserStatistics(statistics);
                onSuccess?.Invoke();
            }, "user_character");
        }, onFail);
}
