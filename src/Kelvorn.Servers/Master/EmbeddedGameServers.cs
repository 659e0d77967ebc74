using Kelvorn.Engine.App;
using Kelvorn.Protocol.Master;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Master;

/// <summary>
/// Game servers run inside this process, each on a thread of its own with a link to the master: the
/// factory of the embedded default (a zone server per empty zone), and the way to start the room host
/// the embedded master begins with.
/// </summary>
public sealed class EmbeddedGameServers : IGameServerFactory, IAsyncDisposable
{
    private readonly Func<IPlayerDirectory> _directory;
    private readonly Func<GameServerOptions> _options;
    private readonly List<RunningGameServer> _running = new();

    public EmbeddedGameServers(Func<IPlayerDirectory> directory, Func<GameServerOptions>? options = null, params int[] countries)
    {
        _directory = directory ?? throw new ArgumentNullException(nameof(directory));
        _options = options ?? (() => new GameServerOptions());
        Countries = countries.Length == 0 ? new[] { 1 } : countries;
    }

    public IReadOnlyList<int> Countries { get; }

    /// <summary>The address players are told to reach these game servers at; loopback unless the host is opened to a network.</summary>
    public string ServerAddress { get; init; } = "127.0.0.1";

    public IReadOnlyList<RunningGameServer> Running
    {
        get { lock (_running) return _running.ToArray(); }
    }

    public Task LaunchAsync(GameServerLaunch launch, CancellationToken cancellation)
    {
        Start(launch.MasterUrl, launch.RegistrationKey, launch.Dimension, launch.Zone, launch.CountryId, hostsRooms: false);
        return Task.CompletedTask;
    }

    /// <summary>Starts a game server on a free loopback port and registers it with the master.</summary>
    public RunningGameServer Start(string masterUrl, string? key, string dimension, int zone, int country, bool hostsRooms)
    {
        var options = _options();
        var running = RunningGameServer.Start(options, _directory(), new GameServerRegistration
        {
            serverIp = ServerAddress,
            countryId = country,
            dimension = dimension,
            zone = zone,
            maxConnections = hostsRooms ? options.MaxPlayers : Math.Min(options.MaxPlayers, options.LobbyZoneCapacity),
            hostsRooms = hostsRooms,
            key = key ?? "",
        }, masterUrl);
        lock (_running) _running.Add(running);
        return running;
    }

    public async ValueTask DisposeAsync()
    {
        RunningGameServer[] all;
        lock (_running)
        {
            all = _running.ToArray();
            _running.Clear();
        }
        foreach (var r in all) await r.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>One game server running on its own thread, reporting to its master.</summary>
public sealed class RunningGameServer : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    private RunningGameServer(GameServer server, MasterLink link, GameServerReport report, IPlayerDirectory directory)
    {
        Server = server;
        Link = link;
        Directory = directory;
        _thread = new Thread(() =>
        {
            try { server.Run(_stop.Token, _ => report.Tick()); }
            catch (Exception ex) { Log.Exception("Game server loop", ex); }
        }) { IsBackground = true, Name = $"game server {server.Port}" };
    }

    public GameServer Server { get; }

    public MasterLink Link { get; }

    public IPlayerDirectory Directory { get; }

    public int Port => Server.Port;

    /// <summary>Starts the server on a free port (or the registration's), then its loop and its master link.</summary>
    public static RunningGameServer Start(GameServerOptions options, IPlayerDirectory directory, GameServerRegistration registration, string masterUrl)
    {
        var server = new GameServer(options, directory) { Dimension = registration.dimension ?? "" };
        registration.serverPort = server.Start(registration.serverPort);
        var link = new MasterLink(masterUrl, registration);
        link.RankedMatchKey += server.OfferRankedKey;
        var running = new RunningGameServer(server, link, new GameServerReport(server, link), directory);
        running._thread.Start();
        link.Start();
        Log.Write($"Game server on port {registration.serverPort} for \"{registration.dimension}\" zone {registration.zone}");
        return running;
    }

    private int _disposed;

    /// <summary>Stops the server (a server stopped early, as one that dies, is passed over at the end).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(5));
        Server.Shutdown(TimeSpan.FromSeconds(3));
        await Link.DisposeAsync().ConfigureAwait(false);
        Server.Dispose();
        if (Directory is IDisposable d) d.Dispose();
        _stop.Dispose();
    }
}
