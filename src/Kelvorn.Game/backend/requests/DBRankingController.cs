using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Character and user rankings; the windows close on a 429 refusal, which reaches onFail unchanged.</summary>
public class DBRankingController : DBRequestWrapper<DBRankingController>
{
    /// <summary>type is "Kill", "Death" or "Experience"; interval "Daily", "Week", "Month" or "Global".</summary>
    public void GetCharacterRanking(string type, string interval, int characterId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("ranking/getCharacterRanking", Fields(("type", type), ("interval", interval), ("character_id", characterId)), r => () => onSuccess?.Invoke(r.Text), onFail);

    public void GetUserRanking(string type, string interval, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("ranking/getUserRanking", Fields(("type", type), ("interval", interval)), r => () => onSuccess?.Invoke(r.Text), onFail);
}
