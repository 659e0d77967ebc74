/*
 * Runs node clients against a master that a fixture starts on loopback, and checks what replies,
 * pushes and a lost connection do to a client's state, events and callbacks. Every test starts its
 * own fixture, registers the game servers it needs, then alternates an action with Pump, which
 * waits for a condition under a label. Callbacks and event handlers write into captured locals
 * that the pump conditions read, so an assertion comes after the pump that proves the reply or
 * push has arrived.
 */
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The master client against the real master on loopback.</summary>
public class NodeControllerTests
{
    [Fact]
    public async Task InitialInfoFillsStateQuietly()
    {
        // No count or list pushes in this run: what the client shows comes from "initialInfo" alone.
        await using var f = await MasterClientFixture.StartAsync(new Kelvorn.Servers.Master.MasterOptions { CountPushInterval = TimeSpan.FromHours(1) });
        f.GameServer("", 0, 7200, hostsRooms: true, max: 40);
        f.Host.MakeCurrent();
        var node = new Kelvorn.Engine.Scene.SceneObject("Node").AddComponent<NodeController>();
        // Both handlers are attached before Connect, so an event raised by the initial info itself
        // would be counted.
        int events = 0;
        node.OnUserConnect += _ => events++;
        node.OnChangeServerList += _ => events++;
        node.Connect();
        f.Pump(() => node.servers.Count == 1, "initial info");
        // The absence of an event cannot be awaited with a condition, so the test lets 300 ms pass
        // and then looks at the counter.
        f.PumpFor(TimeSpan.FromMilliseconds(300));
        // The one player is this client itself, and the zero shows that the count was stored
        // without raising an event.
        Assert.Equal((1, 0), (node.connectPlayers, events));
        Assert.True(node.ServerAlreadyAvaiable(node.servers[0]));
    }

    [Fact]
    public async Task PushesRaiseTheirEventsAndDisposeDropsOnlyTheCountSubscribers()
    {
        await using var f = await MasterClientFixture.StartAsync();
        var node = f.Client();
        int countEvents = 0, listEvents = 0;
        node.OnUserConnect += n => countEvents++;
        node.OnChangeServerList += _ => listEvents++;
        f.Client(); // a second player: the count is pushed
        f.Pump(() => node.connectPlayers == 2 && countEvents > 0, "count push");
        f.GameServer("", 0, 7201, hostsRooms: true);
        f.Pump(() => node.servers.Count == 1 && listEvents > 0, "list push");

        node.Dispose();
        // Taken after Dispose, so count events from the earlier pushes do not matter. The third
        // client then raises connectPlayers to 3 while this number has to stay the same, which
        // separates keeping the count from notifying subscribers.
        int before = countEvents;
        f.Client();
        f.Pump(() => node.connectPlayers == 3, "count still kept");
        Assert.Equal(before, countEvents);
        Assert.True(node.IsConnected);
    }

    [Fact]
    public async Task EachRequestKindKeepsOnlyItsNewestCallback()
    {
        await using var f = await MasterClientFixture.StartAsync();
        var host = f.GameServer("", 0, 7200, hostsRooms: true);
        host.SetStatus(1, new[] { new NodeRoom { roomId = 1, roomName = "duel", maxPlayers = 2 } });
        var node = f.Client();
        var first = new List<string>();
        var second = new List<string>();
        node.RequestRooms(first.Add);
        f.Pump(() => first.Count == 1, "rooms");
        node.RequestJoinRoomGroup(second.Add);
        // Searched with Any because the room may be named in a later text than the first one the
        // callback receives.
        f.Pump(() => second.Any(t => t.Contains("duel")), "group joined, the room listed");
        host.SetStatus(1, new[] { new NodeRoom { roomId = 1, roomName = "duel", maxPlayers = 2, currentPlayers = 2 } });
        // Matches the raw JSON text, so it depends on the property name and on there being no
        // space after the colon.
        f.Pump(() => second.Last().Contains("\"currentPlayers\":2"), "push to the newest callback");
        Assert.Single(first);

        bool left = false;
        node.RequestLeaveRoomGroup(() => left = true);
        f.Pump(() => left, "leave answered");
    }

    [Fact]
    public async Task ServersAreListedCreatedAndPairedWithTheirTransmittedCountry()
    {
        await using var f = await MasterClientFixture.StartAsync();
        f.GameServer("forest", 1, 7001, country: 3);
        f.GameServer("", 0, 7200, hostsRooms: true, country: 3);
        var a = f.Client();
        var b = f.Client();

        List<ServerInfo>? listed = null;
        List<SlaveServer>? countries = null;
        a.RequestDedicatedServers("forest", (s, c) => (listed, countries) = (s, c));
        f.Pump(() => listed != null, "dimension list");
        // Single also proves the filter: the room host on port 7200 has an empty dimension and
        // must not appear in the list for "forest".
        Assert.Equal(3, listed!.Single().countryId);
        Assert.Equal(3, countries!.Single().country);

        bool failed = false;
        a.RequestCreateDedicatedServer("forest", 2, 3, _ => { }, () => failed = true);
        f.Pump(() => failed, "this master starts no servers");

        ServerInfo found = default;
        string? key = null;
        a.RequestJoinVersusMode(_ => { }, _ => { }, (k, s) => (key, found) = (k, s));
        b.RequestJoinVersusMode(_ => { }, _ => { }, (_, _) => { });
        f.Pump(() => key != null, "match found");
        // Two queued clients make a pair, and the match goes to the room host on 7200, not to the
        // "forest" server on 7001.
        Assert.Equal((7200, 3), (found.serverPort, found.countryId));
    }

    [Fact]
    public async Task ADisconnectReportsNoPlayersAndRunsTheOneShotActionOnce()
    {
        await using var f = await MasterClientFixture.StartAsync();
        var node = f.Client();
        var counts = new List<int>();
        int lost = 0;
        node.OnUserConnect += counts.Add;
        node.OnDisconnectFromServer += () => lost++;
        await f.StopMaster();
        f.Pump(() => !node.IsConnected, "disconnect seen");
        // Looks at the last value because ordinary count pushes may have been recorded before the
        // master stopped.
        Assert.Equal(0, counts.Last());
        Assert.Equal(1, lost);
        // The action is cleared once it has run, so a later disconnect would not run it again; a
        // caller has to assign it anew.
        Assert.Null(node.OnDisconnectFromServer);
    }
}
