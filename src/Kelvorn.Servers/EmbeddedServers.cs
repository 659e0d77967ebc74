using System.Security.Cryptography;
using Kelvorn.Backend;
using Kelvorn.Servers.Game;
using Kelvorn.Servers.Master;

namespace Kelvorn.Servers;

/// <summary>
/// The servers a game or the servers program starts in this process when none are given: the backend,
/// the master with a game server per zone it is asked for, and the game server that hosts rooms. Each
/// listens on a free loopback port unless told otherwise.
/// </summary>
public sealed class EmbeddedServers : IDisposable
{
    private readonly BackendServer? _backend;
    private readonly EmbeddedGameServers? _games;
    private readonly MasterServer? _master;

    /// <param name="dataDir">Where the backend keeps its database.</param>
    /// <param name="backendUrl">A backend to use instead of starting one.</param>
    /// <param name="masterUrl">A master to use instead of starting one (its game servers are its own).</param>
    /// <param name="backendListen">Where a started backend listens; a free loopback port when null.</param>
    /// <param name="masterPort">The port a started master listens on; 0 picks a free one.</param>
    /// <param name="publicHost">The address other machines reach this one at (its game servers are announced there); loopback when null.</param>
    /// <param name="seedPath">The seed data a started backend serves; the shipped data when null.</param>
    public EmbeddedServers(string dataDir, string? backendUrl, string? masterUrl = null, string? backendListen = null, int masterPort = 0,
        GameServerOptions? gameOptions = null, string? publicHost = null, string? seedPath = null)
    {
        try
        {
            // A backend of this process shares a key made for this run with its game servers; one given from outside
            // shares the operator's.
            string serverKey = backendUrl == null ? Convert.ToHexString(RandomNumberGenerator.GetBytes(32)) : ServerCommandLine.ServerKey();
            if (backendUrl == null)
            {
                _backend = new BackendServer();
                BackendUrl = ServerCommandLine.ApiRoot(_backend.Start(backendListen ?? "http://127.0.0.1:0", Path.Combine(dataDir, "backend", "kelvorn.sqlite"),
                    new BackendOptions { ServerKey = serverKey, SeedPath = seedPath }));
            }
            else
            {
                BackendUrl = ServerCommandLine.ApiRoot(backendUrl);
            }
            if (masterUrl == null)
            {
                string key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                _games = new EmbeddedGameServers(() => new BackendPlayerDirectory(BackendUrl, serverKey), gameOptions == null ? null : () => gameOptions)
                {
                    ServerAddress = publicHost ?? "127.0.0.1",
                };
                var address = gameOptions?.BindAddress ?? System.Net.IPAddress.Loopback;
                _master = MasterServer.StartAsync(new MasterOptions { Port = masterPort, Address = address, Factory = _games, RegistrationKey = key }).GetAwaiter().GetResult();
                MasterUrl = _master.Url;
                RoomHost = _games.Start(_master.Url, key, "", 0, 1, hostsRooms: true);
            }
            else
            {
                MasterUrl = masterUrl;
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The backend's API root, ending in "/api/".</summary>
    public string BackendUrl { get; } = "";

    /// <summary>The master's address, http://host:port.</summary>
    public string MasterUrl { get; } = "";

    /// <summary>The game server that hosts rooms, when this process started the master.</summary>
    public RunningGameServer? RoomHost { get; }

    /// <summary>The game servers this process runs now (zones started on demand among them).</summary>
    public IReadOnlyList<RunningGameServer> GameServers => _games?.Running ?? [];

    /// <summary>The master's address as the client's settings keep it: scheme and host, and the port apart.</summary>
    public (string Address, string Port) MasterAddress()
    {
        var u = new Uri(MasterUrl);
        return ($"{u.Scheme}://{u.Host}", u.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Stops the master, then every game server this process runs (the room host among them), then the backend.</summary>
    public void Dispose()
    {
        _master?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _games?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _backend?.Dispose();
    }
}
