using Kelvorn.Backend;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers;

/// <summary>
/// The servers a desktop game starts for itself when it is given none: the backend (unless one is given)
/// and a game server asking it about players, both on free loopback ports.
/// </summary>
public sealed class EmbeddedServers : IDisposable
{
    private readonly BackendServer? _backend;

    /// <param name="dataDir">Where the backend keeps its database.</param>
    /// <param name="backendUrl">A backend to use instead of starting one.</param>
    public EmbeddedServers(string dataDir, string? backendUrl)
    {
        if (backendUrl == null)
        {
            _backend = new BackendServer();
            BackendUrl = _backend.Start(0, Path.Combine(dataDir, "backend", "kelvorn.sqlite"));
        }
        else
        {
            BackendUrl = ServerCommandLine.ApiRoot(backendUrl);
        }
        try
        {
            Game = new GameServerHost(BackendUrl);
        }
        catch
        {
            _backend?.Dispose();
            throw;
        }
    }

    /// <summary>The backend's API root, ending in "/api/".</summary>
    public string BackendUrl { get; }

    public GameServerHost Game { get; }

    public int GamePort => Game.Port;

    public void Dispose()
    {
        Game.Dispose();
        _backend?.Dispose();
    }
}
