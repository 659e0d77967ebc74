/*
 * Gives the master tests a running MasterServer together with the players and game-server links
 * that connect to it. Client events arrive through the engine host, so nothing reaches a Player
 * unless Pump or PumpFor steps that host. Player and GameServer wait until their connection is
 * usable, while Link returns at once. The fixture owns the clients and links it creates and closes
 * them when it is disposed.
 */
using System.Diagnostics;
using Kelvorn.Engine;
using Kelvorn.Network.SocketIo;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Master;

namespace Kelvorn.Servers.Tests.Master;

/// <summary>A master on loopback, players as real Socket.IO clients stepped through one engine host, and game-server links.</summary>
internal sealed class MasterFixture : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly List<SocketIoClient> _clients = new();
    private readonly List<MasterLink> _links = new();

    private MasterFixture(MasterServer master)
    {
        Master = master;
        Host = new EngineHost();
        // This is a static setting that the fixture does not restore, so console logging stays off
        // for later tests in the process.
        Kelvorn.Engine.App.Log.WriteToConsole = false;
    }

    public MasterServer Master { get; }

    public EngineHost Host { get; }

    /// <summary>
    /// Without options the master pushes every 50 ms, so tests that wait for a push finish quickly.
    /// A caller that passes options has to set the intervals itself.
    /// </summary>
    public static async Task<MasterFixture> StartAsync(MasterOptions? options = null) =>
        new(await MasterServer.StartAsync(options ?? new MasterOptions { PushInterval = TimeSpan.FromMilliseconds(50), CountPushInterval = TimeSpan.FromMilliseconds(50) }));

    /// <summary>A connected player whose every event is recorded.</summary>
    public Player Player()
    {
        var client = new SocketIoClient(Master.Url, Host.MainThread, new SocketIoClientOptions
        {
            Query = new[] { new KeyValuePair<string, string>(MasterEvents.QueryKey, MasterEvents.QueryValuePrefix + "77") },
            Reconnection = false,
        });
        _clients.Add(client);
        var player = new Player(client);
        // Connecting comes after the Player is built, because its constructor adds the handlers;
        // the other way round the initial info could arrive unrecorded.
        client.Connect();
        Pump(() => player.Has(MasterEvents.InitialInfo), "player connects and gets its initial info");
        return player;
    }

    /// <summary>A game server's link, registered with the master.</summary>
    public MasterLink GameServer(string dimension, int zone, int port, int country = 1, bool hostsRooms = false, int max = 12, string key = "")
    {
        var link = Link(new GameServerRegistration
        {
            serverIp = "127.0.0.1", serverPort = port, countryId = country, dimension = dimension, zone = zone,
            maxConnections = max, hostsRooms = hostsRooms, key = key,
        });
        Pump(() => link.Registered, $"game server {port} registers");
        return link;
    }

    /// <summary>
    /// Starts the link without waiting for registration, so it also serves when the master is
    /// expected to turn the registration down. GameServer adds the wait.
    /// </summary>
    public MasterLink Link(GameServerRegistration registration)
    {
        var link = new MasterLink(Master.Url, registration, TimeSpan.FromMilliseconds(200));
        _links.Add(link);
        link.Start();
        return link;
    }

    /// <summary>
    /// Steps the host at 60 frames a second of engine time until the condition holds. The condition
    /// is checked first, so one that is already true returns without a step; after 20 seconds it
    /// throws with the given description.
    /// </summary>
    public void Pump(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("Timed out waiting: " + what);
            Host.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Runs for a fixed time with no condition, which suits checks that something does not arrive.
    /// </summary>
    public void PumpFor(TimeSpan span)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < span)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Removes the link from the list before disposing it, so that DisposeAsync does not dispose it
    /// a second time.
    /// </summary>
    public async Task Forget(MasterLink link)
    {
        _links.Remove(link);
        await link.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Clients and links close before the master they are connected to, and the host goes last
        // because the clients were given its main thread.
        foreach (var c in _clients) c.Dispose();
        foreach (var l in _links) await l.DisposeAsync();
        await Master.DisposeAsync();
        Host.Dispose();
    }

    public static NodeRoom Room(int id, string name, string password = "", int players = 1, int max = 8) => new()
    {
        roomId = id, roomName = name, roomPassword = password, mapId = 2, currentPlayers = players, maxPlayers = max,
        gameMode = GameMode.Unlimited, canFly = true, canUseTechniques = true,
    };
}

/// <summary>A player's connection with every event it received, in order.</summary>
internal sealed class Player
{
    /// <summary>
    /// Holds events in order of arrival, so Last finds the newest of a name; Last throws if there
    /// is none, so wait with Has first.
    /// </summary>
    private readonly List<(string Name, SocketIoArgs Args)> _events = new();

    public Player(SocketIoClient client)
    {
        Client = client;
        foreach (var e in MasterEvents.All.Where(e => e.Direction == Kelvorn.Protocol.Messages.MessageDirection.ToClient).Select(e => e.Name)
                     .Append(GameServerEvents.OnMasterError))
        {
            // The handler captures this iteration's name, since the arguments alone don't say
            // which event they belong to.
            client.On(e, args => _events.Add((e, args)));
        }
    }

    public SocketIoClient Client { get; }

    public bool Has(string name) => _events.Any(e => e.Name == name);

    public int CountOf(string name) => _events.Count(e => e.Name == name);

    /// <summary>Arguments of the last event of that name.</summary>
    public SocketIoArgs Last(string name) => _events.Last(e => e.Name == name).Args;

    /// <summary>
    /// Forgets what came before, so that Has and CountOf afterwards speak of new events only.
    /// </summary>
    public void Clear() => _events.Clear();

    public void Emit(string name, params object?[] args) => Client.Emit(name, args);
}
