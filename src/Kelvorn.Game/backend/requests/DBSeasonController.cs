using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The seasonal events the server says are running on its date.</summary>
public class DBSeasonController : DBRequestWrapper<DBSeasonController>
{
    public void GetSeasons(Action<List<string>>? onSuccess, Action<DBRequestError>? onFail)
        => Get("events/seasons", null, r =>
        {
            var seasons = r.Required<List<string>>("seasons");
            return () => onSuccess?.Invoke(seasons);
        }, onFail);
}
