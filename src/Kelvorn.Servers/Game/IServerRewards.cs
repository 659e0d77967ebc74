using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>
/// Where a game server writes what its players earned in play (mission counts, drops, finished hunt missions):
/// the backend, with the server's own key. Each write names its event, so the backend takes it once.
/// </summary>
public interface IServerRewards
{
    /// <summary>False when this server has no key to write with; play then earns nothing on the backend.</summary>
    bool CanReward { get; }

    /// <summary>Writes one event to a server path; the backend's reply, or an exception when it refused or did not answer.</summary>
    Task<JObject> WriteRewardAsync(string path, JObject body, CancellationToken cancel);
}

/// <summary>The backend refused a server write (a second write of the event, a wrong key, a value out of bounds).</summary>
public sealed class RewardNotWrittenException(int status) : Exception($"The backend refused the write ({status}).")
{
    public int Status { get; } = status;
}

public sealed partial class BackendPlayerDirectory : IServerRewards
{
    public bool CanReward => CanRecord;

    public async Task<JObject> WriteRewardAsync(string path, JObject body, CancellationToken cancel)
    {
        if (!CanReward) throw new RewardNotWrittenException(0);
        using var request = ServerRequest(path, body);
        using var reply = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        string text = await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode) throw new RewardNotWrittenException((int)reply.StatusCode);
        return JObject.Parse(text);
    }
}
