/*
 * Tests the way from a client's master connection to a zone, a room or a ranked pairing on a game
 * server. Every test gets its own backend, master and room host from InitializeAsync, and adds
 * clients that are kept in one list. Requests answer through callbacks that set a local variable,
 * and Run steps the hosts of all listed clients until a condition on such a variable holds. A
 * client outside that list is never stepped, so its requests would wait until the timeout.
 */
using System.Diagnostics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;
using Kelvorn.Servers.Master;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// The whole road with nothing stood in: the real backend, the real master with game servers started in
/// this process for empty zones and one room host, and game clients with their master and game-server
/// connections, all on loopback.
/// </summary>
public sealed class MasterRoadTests : IAsyncLifetime
{
    private LiveGame _live = null!; // the backend and its accounts
    private EmbeddedGameServers _servers = null!;
    private MasterServer _master = null!;
    private RunningGameServer _roomHost = null!;
    private readonly List<Client> _clients = new();
    private readonly List<Kelvorn.Game.Tests.UI.GameUiFixture> _screens = new();

    private sealed record Client(EngineHost Host, NodeController Node, NetworkClient Game);

    /// <summary>
    /// The order follows the addresses and keys: the game servers look players up at the backend,
    /// the master starts zone servers through _servers, and the room host registers at the master's
    /// URL with the same key the master was given.
    /// </summary>
    public async Task InitializeAsync()
    {
        _live = new LiveGame();
        _servers = new EmbeddedGameServers(() => new BackendPlayerDirectory(_live.Backend.BaseUrl, _live.ServerKey));
        _master = await MasterServer.StartAsync(new MasterOptions
        {
            Factory = _servers, PushInterval = TimeSpan.FromMilliseconds(50), CountPushInterval = TimeSpan.FromMilliseconds(50),
            RegistrationKey = "road-key",
        });
        // The test starts this server itself instead of asking the master for it, so DisposeAsync
        // also disposes it on its own.
        _roomHost = _servers.Start(_master.Url, "road-key", "", 0, 1, hostsRooms: true);
    }

    public async Task DisposeAsync()
    {
        foreach (var c in _clients)
        {
            // A client that never logged in to a game server may have no transport yet, hence the
            // null check.
            c.Game.Transport?.Dispose();
            c.Host.Dispose();
        }
        foreach (var ui in _screens) ui.Dispose();
        await _master.DisposeAsync(); // stops the started game servers with it
        await _roomHost.DisposeAsync();
        _live.Dispose();
    }

    /// <summary>
    /// Builds a client with its own engine host and returns once its master connection stands. The
    /// host is made current first, because the scene objects created after it belong to the current
    /// host.
    /// </summary>
    private Client NewClient(string nickname)
    {
        var (token, _) = _live.NewAccount(nickname);
        var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var holderObject = new SceneObject("Holder");
        // Entering a zone loads another scene; the holder carries both connections and has to
        // survive that.
        SceneObject.KeepAcrossLoads(holderObject);
        var holder = holderObject.AddComponent<StaticComponents>();
        var uri = new Uri(_master.Url);
        holder.lua.UseServers(null, "http://" + uri.Host, uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var game = holderObject.AddComponent<NetworkClient>();
        // Taken once and captured, so the first client keeps 1 and the second 2. Reading the count
        // inside the lambda would give a client another number at a later connection.
        int userNumber = _clients.Count + 1;
        game.Profile = () => new LoginProfile(nickname, _live.Ticket(token), userNumber); // a fresh one-time ticket for each connection
        var node = holderObject.AddComponent<NodeController>();
        node.Connect();
        var client = new Client(host, node, game);
        // Added before the wait, since Run steps only the clients in this list and the connection
        // would otherwise not progress.
        _clients.Add(client);
        Run(() => node.IsConnected, "master connection");
        return client;
    }

    /// <summary>
    /// Steps every client in turn until the condition holds, and throws after 20 seconds of real
    /// time. The condition is tested before the first step, so one that already holds returns at
    /// once. Each pass advances the game by 1/60 s but sleeps only 2 ms, so game time need not
    /// match the clock.
    /// </summary>
    private void Run(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Timed out waiting: " + what);
            foreach (var c in _clients)
            {
                // Code run by a step may use the current host, so each client's host is made
                // current before its own step. The last client's host stays current when Run
                // returns.
                c.Host.MakeCurrent();
                c.Host.Step(1f / 60f);
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Waits for either callback, so a refused login fails at once with its own message instead of
    /// running into the timeout.
    /// </summary>
    private void Login(Client c, ServerInfo server)
    {
        bool ok = false, failed = false;
        c.Game.Connect(server.serverIp, server.serverPort, () => ok = true, () => failed = true);
        Run(() => ok || failed, "game-server login");
        Assert.True(ok, "the game server refused the login");
    }

    [Fact]
    public async Task AnEmptyZoneIsStartedJoinedAndLeavesTheListWhenItsServerDies()
    {
        var a = NewClient("Ayla");
        List<ServerInfo>? listed = null;
        a.Node.RequestDedicatedServers("forest", (s, _) => listed = s);
        Run(() => listed != null, "dimension list");
        // The dimension must start out empty, or the test would not show that the request below
        // started the server.
        Assert.Empty(listed!);

        // The default value has port 0, which the wait below reads as no answer yet.
        ServerInfo made = default;
        a.Node.RequestCreateDedicatedServer("forest", 2, 1, s => made = s, () => throw new Xunit.Sdk.XunitException("creation failed"));
        Run(() => made.serverPort != 0, "zone server started and registered");
        Assert.Equal(2, made.serverZone);

        Login(a, made);
        a.Game.ConnectOnFirstRoom("gate");
        Run(() => a.Game.IsPlaying, "in the lobby zone");

        // Its server stops: it leaves the dimension's list.
        List<ServerInfo>? pushed = null;
        a.Node.RequestDedicatedServers("forest", (s, _) => { });
        // The variable stays null until a push arrives, so the wait below cannot mistake silence
        // for an empty list; a push that still names the server keeps it waiting.
        a.Node.OnUpdateDedicatedServers = s => pushed = s;
        var zoneServer = _servers.Running.Single(r => r.Port == made.serverPort);
        await zoneServer.DisposeAsync();
        Run(() => pushed is { Count: 0 }, "dead zone server leaves the list");
    }

    [Fact]
    public void ALockedRoomIsListedToOthersAndOpensOnlyWithItsPassword()
    {
        var maker = NewClient("Maker");
        Run(() => maker.Node.servers.Count == 1, "the room host is on the global list");
        var host = maker.Node.servers.Single();
        Login(maker, host);
        maker.Game.CreateNetworkLobby(new CreateRoomArgs("duel", "s3cret", 1, 0, 18, false, true, true, Kelvorn.Protocol.Records.GameMode.Unlimited));

        var other = NewClient("Other");
        List<NodeRoom>? rooms = null;
        // The room group starts from the current list and follows it, so the new room shows however soon it is asked.
        other.Node.RequestJoinRoomGroup(text => rooms = WireJson.Deserialize<List<NodeRoom>>(text));
        Run(() => rooms is { Count: 1 }, "room listed");
        var room = rooms!.Single();
        // Others see only the locked mark in the password field, not the password the maker set.
        Assert.Equal(("duel", GameServerReport.LockedMark, host.serverPort), (room.roomName, room.roomPassword, room.server.serverPort));

        // The room lives on the server that listed it, so the second player has to log in there
        // before asking to join.
        Login(other, room.server);
        string? error = null;
        bool joined = false;
        other.Game.OnPlayerConnectRoom += () => joined = true;
        other.Game.ConnectRoom(room.roomId, "wrong!", e => error = e);
        Run(() => error != null, "wrong password refused");
        Assert.Equal(NetworkClientMessages.WrongRoomPassword, error);
        // A refusal here would change the text to "again ..." and fail the last check, so that
        // check also shows the right password raised no error.
        other.Game.ConnectRoom(room.roomId, "s3cret", e => error = "again " + e);
        Run(() => joined, "right password joins");
        Assert.Equal(NetworkClientMessages.WrongRoomPassword, error);
    }

    [Fact]
    public void TheLobbysRoadTakesAPlayerThroughTheZonePickerIntoANewZone()
    {
        // The lobby's "connect lobby" as the desktop wires it: the road, the picker in the scroll window,
        // the connector's notice, the game-server connection logging in with the backend's token.
        var (token, character) = _live.NewAccount("Walker");
        var ui = new Kelvorn.Game.Tests.UI.GameUiFixture();
        _screens.Add(ui);
        var uri = new Uri(_master.Url);
        ui.Lua.UseServers(null, "http://" + uri.Host, uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var game = ui.Holder.SceneObject.AddComponent<NetworkClient>();
        game.Profile = () => new LoginProfile("Walker", _live.Ticket(token), 99);
        // The zone opens in the gameplay scene, where the player's fighter spawns on the zone's map.
        Kelvorn.Game.Match.GameplayScene.Register(ui.Host, Kelvorn.Game.Tests.Match.LobbyZoneSceneTests.Settings);
        ui.Holder.SceneObject.AddComponent<Kelvorn.Game.Match.MatchLoadout>().Build = () => new RespawnRequest { CharacterName = "Walker", CharacterId = character };
        var node = ui.Holder.SceneObject.AddComponent<NodeController>();
        ui.AddFlexibleWindow();
        new SceneObject("Generics").AddComponent<Kelvorn.Game.Core.Screens.GenericsManager>();
        // This client is built by hand on the UI fixture's host, so it must be listed here for Run
        // to step it and for DisposeAsync to close its connection.
        _clients.Add(new Client(ui.Host, node, game));
        node.Connect();
        Run(() => node.IsConnected, "master connection");

        bool closed = false;
        new NetLobbyRoad().RequestZone("daily_forest_lobby_1", "gate", () => closed = true);
        var picker = NodeZoneManager.Instance!;
        Run(() => picker.manager is { ActiveElementCount: 5 }, "zone picker open");
        // With no zone server running yet, the five rows are all empty, so selecting the first one
        // has to start a server.
        Assert.All(picker.nodeServers, z => Assert.False(z.HasServer));
        picker.OnSelect(picker.nodeServers[0], 0); // an empty zone: the master starts its server
        Run(() => game.IsPlaying, "in the new zone");
        Assert.False(closed); // entering a zone is not a close
        // Leaves out the room host, which runs in the same set. Single also fails if the selection
        // led to more than one registered zone server.
        var zone = _servers.Running.Single(r => r.Port != _roomHost.Port && r.Link.Registered);
        Run(() => zone.Server.Players.Count == 1, "the player is on the zone's own server");
        Assert.Equal(NetworkClient.MultiplayerScene, ui.Host.Scenes.ActiveScene.Name);
        // The fighter's object can exist before its data has arrived, so both are waited for.
        Run(() => ui.Host.Scenes.FindAllActive<OnInstantiate>().Any(f => f.IsOwnerCopy && f.Data != null), "the fighter in the zone");
        Assert.NotNull(ui.Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayConfiguration>()!.MapContent);
    }

    [Fact]
    public void TwoQueuedPlayersArePairedOnTheRoomHostWithOneKey()
    {
        var a = NewClient("Ranked A");
        var b = NewClient("Ranked B");
        var found = new List<(string Key, ServerInfo Server)>();
        // The queue refuses while no room host is registered: wait until the master lists ours.
        Run(() => a.Node.servers.Exists(s => s.serverPort == _roomHost.Port), "room host listed");
        bool queuedA = false;
        // Both players' match callbacks add to the same list, so two entries mean that both were
        // told.
        a.Node.RequestJoinVersusMode(_ => queuedA = true, _ => { }, (k, s) => found.Add((k, s)));
        Run(() => queuedA, "a queued");
        b.Node.RequestJoinVersusMode(_ => { }, _ => { }, (k, s) => found.Add((k, s)));
        Run(() => found.Count == 2, "both told");
        // Tuples compare part by part, so both the key and the server must match.
        Assert.Equal(found[0], found[1]);
        Assert.Equal(_roomHost.Port, found[0].Server.serverPort);
    }
}
