using Kelvorn.Game.Backend.Client;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>A gacha play.</summary>
public class DBGachaController : DBRequestWrapper<DBGachaController>
{
    /// <summary>The caller gets the "rewards" element back as compact JSON text.</summary>
    public void RequestGacha(int code, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("userEvents/gacha/play", Fields(("gacha_id", code)), r =>
        {
            var rewards = r.Find("rewards") ?? throw new DBReplyException("The reply lacks \"rewards\"");
            string text = rewards.ToString(Formatting.None);
            return () => onSuccess?.Invoke(text);
        }, onFail);
}
