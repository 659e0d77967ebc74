/*
 * Runs a master inside MasterFixture and talks to it as players and game servers do. A test emits
 * an event, pumps the fixture until a condition holds or its wait gives up, then reads the last
 * recorded answer with Last and GetText. Game servers are mostly links that register and report
 * status; one test uses a bare Socket.IO client so that it can stay silent. Answers and pushes are
 * recorded per player, so tests clear the record or count events to tell an old message from a new
 * one. The second class walks the protocol's own event table instead of a fixed scenario.
 */
using Kelvorn.Protocol;
using Kelvorn.Protocol.Master;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Master;

namespace Kelvorn.Servers.Tests.Master;

/// <summary>The master with players and game servers over real Socket.IO connections on loopback.</summary>
public class MasterServerTests
{
    private static List<ServerInfo> Servers(string json) => WireJson.Deserialize<List<ServerInfo>>(json)!;

    [Fact]
    public async Task ADimensionListsItsServersAndCountriesAndFollowsTheirCounts()
    {
        await using var f = await MasterFixture.StartAsync();
        var zone1 = f.GameServer("forest", 1, 7001);
        f.GameServer("forest", 3, 7003, country: 2);
        f.GameServer("desert", 1, 7101);
        f.GameServer("", 0, 7200, hostsRooms: true, max: 40);

        var p = f.Player();
        var initial = WireJson.Deserialize<MasterInitialInfo>(p.Last(MasterEvents.InitialInfo).GetText(0)!)!;
        Assert.Equal(1, initial.connectsPlayers);
        Assert.Equal(new[] { 7200 }, initial.servers.Select(s => s.serverPort)); // only room hosts are global

        p.Emit(MasterEvents.GetDedicatedServers, "forest");
        f.Pump(() => p.Has(MasterEvents.OnRequestDedicatedServers), "dimension list");
        var answer = p.Last(MasterEvents.OnRequestDedicatedServers);
        var listed = Servers(answer.GetText(0)!);
        // The tuples are port, zone and country. The desert server and the room host are missing
        // because they belong to other dimensions, and zone 1, made without a country, is listed
        // under 1.
        Assert.Equal(new[] { (7001, 1, 1), (7003, 3, 2) }, listed.Select(s => (s.serverPort, s.serverZone, s.countryId)));
        Assert.All(listed, s => Assert.Equal(12, s.serverMaxConnections));
        Assert.Equal("[{\"country\":1},{\"country\":2}]", answer.GetText(1)); // no factory: the countries servers came from

        // The group follows the counts of the dimension's servers, not of other dimensions.
        zone1.SetStatus(5, Array.Empty<NodeRoom>());
        // Waits for the count 5 itself and not just for a push, since a push with older counts
        // would satisfy a plain Has.
        f.Pump(() => p.Has(MasterEvents.OnServersUpdate)
                     && Servers(p.Last(MasterEvents.OnServersUpdate).GetText(0)!).Any(s => s.connectedPlayersCount == 5), "count push");

        p.Emit(MasterEvents.LeaveServerUpdateGroup, "forest");
        f.Pump(() => p.Has(MasterEvents.OnLeaveServerGroup), "leave answered");
        // Drops the pushes recorded while the player was in the group, so the final check can only
        // see one sent after the leave was answered.
        p.Clear();
        zone1.SetStatus(6, Array.Empty<NodeRoom>());
        // Nothing signals that a push did not come, so the test has to let a fixed time pass.
        f.PumpFor(TimeSpan.FromMilliseconds(600));
        Assert.False(p.Has(MasterEvents.OnServersUpdate));
    }

    [Fact]
    public async Task AnEmptyZoneGetsOneStartedServerHoweverManyAskAndCreationIsLimited()
    {
        // Raised with Interlocked and compared at three points: 1 after two equal requests, still
        // 1 after a request for the existing zone, 3 after the limit is reached.
        int launches = 0;
        MasterFixture? fixture = null;
        var started = new List<MasterLink>();
        var factory = new DelegateGameServerFactory((launch, _) =>
        {
            Interlocked.Increment(ref launches);
            // Stands in for a started game server: it registers itself, over the network, a little later.
            var link = new MasterLink(launch.MasterUrl, new GameServerRegistration
            {
                serverIp = "127.0.0.1", serverPort = 8000 + launch.Zone, countryId = launch.CountryId,
                dimension = launch.Dimension, zone = launch.Zone, key = launch.RegistrationKey ?? "",
            });
            lock (started) started.Add(link);
            link.Start();
            // The launch task ends before the link has registered. The master can therefore answer
            // with a server only by waiting for the registration, not for this task.
            return Task.CompletedTask;
        }, 1, 4);
        // Three creations a minute are spent on zones 2, 3 and 4, which leaves zone 5 to be
        // refused.
        await using var f = fixture = await MasterFixture.StartAsync(new MasterOptions
        {
            Factory = factory, CreationsPerMinute = 3, RegistrationKey = "k3y", PushInterval = TimeSpan.FromMilliseconds(50),
        });
        try
        {
            var a = f.Player();
            var b = f.Player();
            a.Emit(MasterEvents.GetDedicatedServers, "forest");
            f.Pump(() => a.Has(MasterEvents.OnRequestDedicatedServers), "list");
            Assert.Equal("[]", a.Last(MasterEvents.OnRequestDedicatedServers).GetText(0));
            // No server is registered yet, so countries 1 and 4 can only come from the factory.
            Assert.Equal("[{\"country\":1},{\"country\":4}]", a.Last(MasterEvents.OnRequestDedicatedServers).GetText(1));

            // Both players ask for the same zone and country before any server exists there, so
            // the second request has to share the launch of the first.
            a.Emit(MasterEvents.CreateDedicatedServer, "forest", 2, 4);
            b.Emit(MasterEvents.CreateDedicatedServer, "forest", 2, 4);
            f.Pump(() => a.Has(MasterEvents.OnCreateDedicatedServerSucess) && b.Has(MasterEvents.OnCreateDedicatedServerSucess), "both answered");
            var made = WireJson.Deserialize<ServerInfo>(a.Last(MasterEvents.OnCreateDedicatedServerSucess).GetText(0)!);
            Assert.Equal((8002, 2, 4), (made.serverPort, made.serverZone, made.countryId));
            Assert.Equal(1, launches);
            // The player following the dimension sees the new server arrive.
            f.Pump(() => a.Has(MasterEvents.OnServersUpdate) && Servers(a.Last(MasterEvents.OnServersUpdate).GetText(0)!).Count == 1, "push");

            // A zone that has a server now is answered with it, without a launch.
            b.Emit(MasterEvents.CreateDedicatedServer, "forest", 2, 4);
            // Player b already holds one success from the shared launch, so only the count of 2
            // shows that this request was answered.
            f.Pump(() => b.CountOf(MasterEvents.OnCreateDedicatedServerSucess) == 2, "existing zone");
            Assert.Equal(1, launches);

            // Refusals: bad zone, a country the factory does not host, then the per-minute limit.
            foreach (var (zone, country) in new[] { (0, 1), (6, 1), (1, 9) })
                a.Emit(MasterEvents.CreateDedicatedServer, "forest", zone, country);
            // These three refusals must not use up the limit: with zone 2 already counted, zones 3
            // and 4 still have to fit within the three creations.
            f.Pump(() => a.CountOf(MasterEvents.OnCreateDedicatedServerFail) == 3, "refusals");
            for (int zone = 3; zone <= 5; zone++) a.Emit(MasterEvents.CreateDedicatedServer, "forest", zone, 1);
            // Three failures are on record already, so the fourth is the one for zone 5.
            f.Pump(() => a.CountOf(MasterEvents.OnCreateDedicatedServerFail) == 4, "over the limit");
            Assert.Contains("a minute", a.Last(MasterEvents.OnCreateDedicatedServerFail).GetText(0));
            Assert.Equal(3, launches); // zones 3 and 4 launched, zone 5 refused
        }
        finally
        {
            // The factory delegate made these links itself, outside the fixture, so the test
            // closes them. The finally block runs before the fixture is disposed at the end of the
            // method.
            foreach (var l in started) await l.DisposeAsync();
        }
    }

    [Fact]
    public async Task AGameServerThatDiesOrFallsSilentLeavesTheLists()
    {
        // A short time-out lets the silent server be dropped within the test's waits, and the 50
        // ms push interval makes each list change show quickly.
        await using var f = await MasterFixture.StartAsync(new MasterOptions
        {
            HeartbeatTimeout = TimeSpan.FromMilliseconds(800), PushInterval = TimeSpan.FromMilliseconds(50),
        });
        var dying = f.GameServer("forest", 1, 7001);
        var p = f.Player();
        p.Emit(MasterEvents.GetDedicatedServers, "forest");
        f.Pump(() => p.Has(MasterEvents.OnRequestDedicatedServers), "list");
        Assert.Single(Servers(p.Last(MasterEvents.OnRequestDedicatedServers).GetText(0)!));

        await f.Forget(dying); // the connection closes
        f.Pump(() => p.Has(MasterEvents.OnServersUpdate) && p.Last(MasterEvents.OnServersUpdate).GetText(0) == "[]", "dead server leaves");

        // A server whose connection stays open but that stops its heartbeats is dropped after the time-out.
        var silent = new Kelvorn.Network.SocketIo.SocketIoClient(f.Master.Url, f.Host.MainThread, new Kelvorn.Network.SocketIo.SocketIoClientOptions
        {
            Query = new[] { new KeyValuePair<string, string>(GameServerEvents.RoleQueryKey, GameServerEvents.RoleGameServer) },
            Reconnection = false,
        });
        // Null means no answer yet, which keeps a refusal (false) apart from a slow reply.
        bool? accepted = null;
        silent.On(GameServerEvents.OnRegister, a => accepted = a.GetBool(0));
        // Registers once connected and then sends nothing more. A MasterLink would not do here,
        // because it keeps its server listed with heartbeats.
        silent.Connected += () => silent.Emit(GameServerEvents.Register, WireJson.Serialize(new GameServerRegistration
        {
            serverIp = "127.0.0.1", serverPort = 7002, dimension = "forest", zone = 2,
        }));
        silent.Connect();
        f.Pump(() => accepted == true, "silent server registers");
        // This wait must come before the next one. The last push is still the "[]" from the dead
        // server, so waiting for "[]" straight away would pass before the silent server was ever
        // listed.
        f.Pump(() => Servers(p.Last(MasterEvents.OnServersUpdate).GetText(0)!).Count == 1, "it is listed");
        f.Pump(() => p.Last(MasterEvents.OnServersUpdate).GetText(0) == "[]", "silent server dropped");
        // Reconnection is off, so the client stays disconnected once dropped and cannot come back
        // before this check.
        f.Pump(() => !silent.IsConnected, "and disconnected");
        silent.Dispose();
    }

    [Fact]
    public async Task RoomsReportedByGameServersAreListedAndPushedToTheRoomGroup()
    {
        await using var f = await MasterFixture.StartAsync();
        var host = f.GameServer("", 0, 7200, hostsRooms: true, max: 40);
        var p = f.Player();
        // Reports 3 players and three rooms; the second name is over the length the master
        // accepts, so only rooms 1 and 3 should be listed.
        host.SetStatus(3, new[]
        {
            MasterFixture.Room(1, "duel", "abc"),
            MasterFixture.Room(2, "a name far too long for a room"),
            MasterFixture.Room(3, "open"),
        });
        // Gives the status time to reach the master. The rooms are asked for once, so an answer of
        // "[]" sent too early would not be followed by a fuller one.
        f.PumpFor(TimeSpan.FromMilliseconds(300));
        p.Emit(MasterEvents.GetRooms);
        f.Pump(() => p.Has(MasterEvents.OnGetRooms) && p.Last(MasterEvents.OnGetRooms).GetText(0) != "[]", "rooms");
        var rooms = WireJson.Deserialize<List<NodeRoom>>(p.Last(MasterEvents.OnGetRooms).GetText(0)!)!;
        Assert.Equal(new[] { "duel", "open" }, rooms.Select(r => r.roomName));
        // Every listed room carries its host's details, including the player count 3 from the same
        // status report.
        Assert.All(rooms, r => Assert.Equal((7200, 3), (r.server.serverPort, r.server.connectedPlayersCount)));
        Assert.Equal("abc", rooms[0].roomPassword);

        p.Emit(MasterEvents.JoinRoomGroup);
        // The answer to GetRooms and the pushes to the group use the same event, so the test tells
        // them apart by count: 1 for the ask, 2 for joining, 3 for the change.
        f.Pump(() => p.CountOf(MasterEvents.OnGetRooms) == 2, "the group starts with the current list");
        host.SetStatus(4, new[] { MasterFixture.Room(3, "open", players: 2) });
        f.Pump(() => p.CountOf(MasterEvents.OnGetRooms) == 3, "change pushed");
        // Single also proves that a status replaces the host's earlier rooms: "duel" was not
        // reported again and must be gone.
        Assert.Equal(2, WireJson.Deserialize<List<NodeRoom>>(p.Last(MasterEvents.OnGetRooms).GetText(0)!)!.Single().currentPlayers);

        p.Emit(MasterEvents.LeaveRoomGroup);
        f.Pump(() => p.Has(MasterEvents.OnLeaveRoomGroup), "leave answered");
        // Emptying the room list is a change that would be pushed to a member, so a count still at
        // 3 shows the player really left. Waiting for the leave answer first keeps this change
        // from overtaking it.
        host.SetStatus(4, Array.Empty<NodeRoom>());
        f.PumpFor(TimeSpan.FromMilliseconds(500));
        Assert.Equal(3, p.CountOf(MasterEvents.OnGetRooms));
    }

    [Fact]
    public async Task TheVersusQueuePairsTwoPlayersOnARoomHostWithOneKey()
    {
        await using var f = await MasterFixture.StartAsync();
        var a = f.Player();
        a.Emit(MasterEvents.RequestJoinVersusMode);
        // The refusal does not queue the player, which is why a asks again once a host is there.
        f.Pump(() => a.Has(MasterEvents.OnModeNotAvaiable), "no host, no ranked");

        var host = f.GameServer("", 0, 7200, hostsRooms: true, max: 40);
        string? hostKey = null;
        // The host learns the key over its own link, apart from the players, so it is captured
        // here for comparison.
        host.RankedMatchKey += (key, lifetime) => hostKey = key;
        var b = f.Player();
        var c = f.Player();
        c.Emit(MasterEvents.RequestJoinVersusMode);
        f.Pump(() => c.Has(MasterEvents.OnRequestJoinVersusMode), "c queued");
        // Player c joins and leaves before a asks. If the leave were not honoured, a would be
        // paired with c and the check on c below would fail.
        c.Emit(MasterEvents.RequestLeaveVersusMode);
        f.Pump(() => c.Has(MasterEvents.OnRequestLeaveVersusMode), "c left");
        a.Emit(MasterEvents.RequestJoinVersusMode);
        // Waiting for a to be queued before b asks makes b the one who completes the pair.
        f.Pump(() => a.Has(MasterEvents.OnRequestJoinVersusMode), "a queued");
        b.Emit(MasterEvents.RequestJoinVersusMode);

        // The key travels over three separate connections, so all three arrivals are awaited
        // before anything is compared.
        f.Pump(() => a.Has(MasterEvents.OnFindMatch) && b.Has(MasterEvents.OnFindMatch) && hostKey != null, "pairing");
        Assert.False(c.Has(MasterEvents.OnFindMatch));
        string key = a.Last(MasterEvents.OnFindMatch).GetText(0)!;
        Assert.Equal(32, key.Length);
        Assert.Equal(key, b.Last(MasterEvents.OnFindMatch).GetText(0));
        Assert.Equal(key, hostKey);
        Assert.Equal(7200, WireJson.Deserialize<ServerInfo>(a.Last(MasterEvents.OnFindMatch).GetText(1)!).serverPort);
    }

    /// <summary>
    /// Each row is an event name, its arguments and a part of the expected error text; a null error
    /// means the event gets an ordinary, empty answer. "two" stands where a zone number belongs,
    /// and 5 where a dimension name does.
    /// </summary>
    [Theory]
    [InlineData("noSuchEvent", new object[0], "unknown event")]
    [InlineData("createDedicatedServer", new object[] { "forest", "two", 1 }, "bad arguments")]
    [InlineData("getDedicatedServers", new object[] { 5 }, null)]
    public async Task OddEventsAreAnsweredAndTheConnectionStays(string name, object[] args, string? error)
    {
        await using var f = await MasterFixture.StartAsync();
        var p = f.Player();
        p.Emit(name, args);
        if (error != null)
        {
            f.Pump(() => p.Has(GameServerEvents.OnMasterError), "error answer");
            Assert.Contains(error, p.Last(GameServerEvents.OnMasterError).GetText(0));
        }
        else
        {
            // A dimension that is not a name gets empty lists, so a waiting picker never hangs.
            f.Pump(() => p.Has(MasterEvents.OnRequestDedicatedServers), "empty answer");
            Assert.Equal("[]", p.Last(MasterEvents.OnRequestDedicatedServers).GetText(1));
        }
        // A normal request after the odd one shows that the master still serves this same
        // connection.
        p.Emit(MasterEvents.GetRooms);
        f.Pump(() => p.Has(MasterEvents.OnGetRooms), "still served");
        Assert.True(p.Client.IsConnected);
    }

    [Fact]
    public async Task RegistrationNeedsTheKeyWhenTheMasterHasOne()
    {
        await using var f = await MasterFixture.StartAsync(new MasterOptions { RegistrationKey = "right" });
        var wrong = f.Link(new GameServerRegistration { serverIp = "127.0.0.1", serverPort = 7001, dimension = "forest", zone = 1, key = "wrong" });
        string? reason = null;
        // An accepted link would set "accepted", so a wrong outcome fails the comparison below
        // with readable text and not with a time-out.
        wrong.RegistrationAnswered += (ok, why) => reason = ok ? "accepted" : why;
        f.Pump(() => reason != null, "answer");
        Assert.Equal("wrong registration key", reason);
        f.GameServer("forest", 1, 7002, key: "right");
        // Only the server with the right key counts; the refused link adds nothing.
        Assert.Equal(1, (await f.Master.CountsAsync()).GameServers);
    }

    [Fact]
    public async Task AskingAgainGetsTheSameAnswerUntilTheListChangesAndEveryAskerFollowsTheChanges()
    {
        await using var f = await MasterFixture.StartAsync(new MasterOptions
        {
            HeartbeatTimeout = TimeSpan.FromMilliseconds(900), PushInterval = TimeSpan.FromMilliseconds(50),
        });
        var zone1 = f.GameServer("forest", 1, 7001);
        f.GameServer("forest", 2, 7002, country: 2);
        var first = f.Player();
        var second = f.Player();
        (string?, string?) Ask(Player p)
        {
            // Without this, the wait below would be met at once by the answer to an earlier ask.
            p.Clear();
            p.Emit(MasterEvents.GetDedicatedServers, "forest");
            f.Pump(() => p.Has(MasterEvents.OnRequestDedicatedServers), "dimension list");
            var a = p.Last(MasterEvents.OnRequestDedicatedServers);
            return (a.GetText(0), a.GetText(1));
        }

        // The first ask encodes the reply; the later ones, from anyone, get the very same text.
        var answer = Ask(first);
        Assert.Equal(new[] { 7001, 7002 }, Servers(answer.Item1!).Select(s => s.serverPort));
        Assert.Equal("[{\"country\":1},{\"country\":2}]", answer.Item2);
        // The answers are compared as raw text, so the order and formatting of the entries must
        // match as well as their values.
        Assert.Equal(answer, Ask(second));
        Assert.Equal(answer, Ask(first));

        // The unchanged heartbeats keep both servers listed well past the time-out.
        f.PumpFor(TimeSpan.FromMilliseconds(1500));
        Assert.Equal(answer, Ask(second));

        // A change reaches both askers' groups, and a new ask answers with the new list, never the old one.
        zone1.SetStatus(5, Array.Empty<NodeRoom>());
        // Neither player sends a join event: asking for a dimension's list is what puts the asker
        // in its update group.
        foreach (var p in new[] { first, second })
            f.Pump(() => p.Has(MasterEvents.OnServersUpdate)
                         && Servers(p.Last(MasterEvents.OnServersUpdate).GetText(0)!).Any(s => s.connectedPlayersCount == 5), "count push");
        Assert.Equal(5, Servers(Ask(second).Item1!).Single(s => s.serverPort == 7001).connectedPlayersCount);
        Assert.Equal(Ask(second), Ask(first));
    }
}

/// <summary>Every event the protocol says a player or a game server may send has a handler on the master.</summary>
public class MasterProtocolTests
{
    /// <summary>
    /// Builds one argument per declared type: 1 for int, true for bool and "forest" for anything
    /// else. A new argument type in the protocol would get the text and could be answered as a bad
    /// argument.
    /// </summary>
    private static object?[] ArgsFor(IReadOnlyList<Type> types) =>
        types.Select(t => t == typeof(int) ? (object?)1 : t == typeof(bool) ? true : "forest").ToArray();

    [Fact]
    public async Task TheMasterKnowsEveryEventSentToIt()
    {
        await using var f = await MasterFixture.StartAsync();
        var p = f.Player();
        foreach (var e in MasterEvents.All.Where(e => e.Direction == Kelvorn.Protocol.Messages.MessageDirection.ToServer))
            p.Emit(e.Name, ArgsFor(e.Args));
        p.Emit(MasterEvents.GetRooms); // the last one answered means every earlier one was handled
        // The fixture has no factory, so the create request ends in a failure. It is awaited as
        // well because that answer need not come in the order of the requests.
        f.Pump(() => p.CountOf(MasterEvents.OnGetRooms) >= 1 && p.Has(MasterEvents.OnCreateDedicatedServerFail), "answers");
        f.PumpFor(TimeSpan.FromMilliseconds(200));
        // The message argument is evaluated even when the check passes, so Last is read only if an
        // error was recorded.
        Assert.False(p.Has(GameServerEvents.OnMasterError), p.Has(GameServerEvents.OnMasterError) ? p.Last(GameServerEvents.OnMasterError).GetText(0) : "");
    }
}
