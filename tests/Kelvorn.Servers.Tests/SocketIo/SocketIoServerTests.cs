/*
 * Exercises the server end to end over loopback: events, disconnects, pings, malformed and
 * oversized packets, refused handshakes, rooms and dispatching. Tests use the wrapped client from
 * SocketIoFixture for normal traffic and RawClient for hand-written frames. Handlers only record
 * what they saw in locals or queues; the test body then pumps the fixture until the record is
 * complete and asserts on it. Register OnConnection before connecting a client, since the handlers
 * for a socket are attached there.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Kelvorn.Network.SocketIo;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Tests.SocketIo;

/// <summary>The real SocketIOClient library, through our wrapper, against our server on loopback.</summary>
public class SocketIoServerTests
{
    /// <summary>
    /// Walks one connection through its whole life: the query reaches the server, events go both
    /// ways, and each side learns why the connection ended.
    /// </summary>
    [Fact]
    public async Task ClientAndServerExchangeEventsBothWaysAndSeeTheDisconnect()
    {
        await using var f = await SocketIoFixture.StartAsync();
        SocketIoSocket? serverSide = null;
        string? serverReason = null;
        var received = new ConcurrentQueue<string>();
        f.Server.OnConnection(socket =>
        {
            serverSide = socket;
            socket.Disconnected += reason => serverReason = reason;
            socket.On("getRooms", _ => socket.Emit("OnGetRooms", "[{\"roomId\":7}]"));
            socket.On("createDedicatedServer", a =>
            {
                received.Enqueue($"{a.GetText(0)}|{a.GetInt(1)}|{a.GetInt(2)}");
                socket.Emit("OnRequestDedicatedServers", "[{\"serverPort\":1}]", "[{\"country\":2}]");
            });
            // A null argument still takes up a place: true, 2.5f, null is recorded as
            // "True|2.5|null|3", where "null" comes from GetText returning null and 3 is the
            // argument count.
            socket.On("flags", a => received.Enqueue($"{a.GetBool(0)}|{a.GetFloat(1)}|{a.GetText(2) ?? "null"}|{a.Count}"));
        });

        var client = f.Client(("toten", "toten: 42"), ("extra", "a&b=c"));
        int connectedEvents = 0;
        string? clientReason = null;
        client.Connected += () => connectedEvents++;
        client.Disconnected += r => clientReason = r;
        string? rooms = null;
        SocketIoArgs? servers = null;
        int handlerThread = -1;
        client.OnText("OnGetRooms", text =>
        {
            rooms = text;
            // Recorded to prove that the callback ran inside Host.Step. Pump calls Step on the
            // test's thread, and there is no await between here and the assertion, so the two ids
            // must match.
            handlerThread = Environment.CurrentManagedThreadId;
        });
        client.On("OnRequestDedicatedServers", a => servers = a);

        client.Connect();
        // The two sides learn of the connection separately, so both are awaited before serverSide
        // is used.
        f.Pump(() => client.IsConnected && serverSide != null, "connect");
        Assert.Equal(1, connectedEvents);
        Assert.Equal("toten: 42", serverSide!.Query["toten"]);
        Assert.Equal("a&b=c", serverSide.Query["extra"]);
        Assert.Single(f.Server.Sockets);

        client.Emit("getRooms");
        client.Emit("createDedicatedServer", "namek", 3, 1);
        client.Emit("flags", true, 2.5f, null);
        // Two entries are expected in received, from createDedicatedServer and flags; the getRooms
        // handler only replies and records nothing.
        f.Pump(() => rooms != null && servers != null && received.Count == 2, "replies");
        Assert.Equal("[{\"roomId\":7}]", rooms);
        Assert.Equal(Environment.CurrentManagedThreadId, handlerThread);
        // Two JSON texts emitted as strings arrive as two string arguments, not as parsed arrays.
        Assert.Equal(2, servers!.Count);
        Assert.Equal("[{\"serverPort\":1}]", servers.GetText(0));
        Assert.Equal("[{\"country\":2}]", servers.GetText(1));
        Assert.Equal(new[] { "namek|3|1", "True|2.5|null|3" }, received.ToArray());

        client.Disconnect();
        f.Pump(() => serverReason != null && clientReason != null, "disconnect seen on both sides");
        Assert.Equal("client namespace disconnect", serverReason);
        Assert.False(client.IsConnected);
        // Waited for on its own, because the Disconnected callback does not show that the socket
        // has already left the server's list.
        f.Pump(() => f.Server.Sockets.Count == 0, "server forgets the socket");
    }

    /// <summary>
    /// The server closes this time, so the reason it reports names the server's side instead of the
    /// client's.
    /// </summary>
    [Fact]
    public async Task ServerDisconnectReachesTheClient()
    {
        await using var f = await SocketIoFixture.StartAsync();
        SocketIoSocket? serverSide = null;
        string? serverReason = null;
        f.Server.OnConnection(s =>
        {
            serverSide = s;
            s.Disconnected += r => serverReason = r;
        });
        var client = f.ConnectedClient();
        string? clientReason = null;
        client.Disconnected += r => clientReason = r;
        // ConnectedClient waits only for the client's side; the server's connection handler may
        // not have run yet.
        f.Pump(() => serverSide != null, "server side");

        serverSide!.Disconnect();
        f.Pump(() => clientReason != null && serverReason != null, "disconnect");
        Assert.False(client.IsConnected);
        Assert.Equal("server namespace disconnect", serverReason);
    }

    /// <summary>
    /// With a 200 ms interval and a 150 ms timeout, an unanswered ping would end the session after
    /// roughly 350 ms. Staying connected for 1.5 s therefore shows that the client's answers are
    /// received and counted.
    /// </summary>
    [Fact]
    public async Task PingsKeepAnAnsweringClientConnected()
    {
        await using var f = await SocketIoFixture.StartAsync(new SocketIoServerOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(200),
            PingTimeout = TimeSpan.FromMilliseconds(150),
        });
        string? serverReason = null;
        f.Server.OnConnection(s => s.Disconnected += r => serverReason = r);
        var client = f.ConnectedClient();

        f.PumpFor(TimeSpan.FromSeconds(1.5));
        f.Pump(() => client.PingCount >= 3, "pings");
        Assert.True(client.IsConnected);
        Assert.Null(serverReason);
        Assert.Single(f.Server.Sockets);
    }

    /// <summary>
    /// The raw client connects and then never sends the "3" that answers a ping, so the server
    /// should give up after about 200 + 100 = 300 ms, well within Pump's patience.
    /// </summary>
    [Fact]
    public async Task ASilentClientIsDroppedAfterThePingTimeout()
    {
        await using var f = await SocketIoFixture.StartAsync(new SocketIoServerOptions
        {
            PingInterval = TimeSpan.FromMilliseconds(200),
            PingTimeout = TimeSpan.FromMilliseconds(100),
        });
        string? reason = null;
        f.Server.OnConnection(s => s.Disconnected += r => reason = r);
        using var raw = await RawClient.ConnectAsync(f.Server, answerPings: false);

        f.Pump(() => reason != null, "ping timeout");
        Assert.Equal("ping timeout", reason);
    }

    /// <summary>
    /// Sends packets that are broken in different ways over one raw connection, then a good one.
    /// The good event must get through, nothing may leak from the bad ones, and a second client
    /// must not notice.
    /// </summary>
    [Fact]
    public async Task MalformedPacketsAreDroppedAndTheServerKeepsServing()
    {
        await using var f = await SocketIoFixture.StartAsync();
        var got = new ConcurrentQueue<string>();
        f.Server.OnConnection(s =>
        {
            s.On("echo", a => got.Enqueue(a.GetText(0)!));
            // GetInt is evaluated before Enqueue, so when "seven" is refused nothing is added to
            // got and only the log line remains.
            s.On("needsInt", a => got.Enqueue("int " + a.GetInt(0)));
        });
        var client = f.ConnectedClient();
        string? echoed = null;
        client.OnText("echoed", t => echoed = t);
        using var raw = await RawClient.ConnectAsync(f.Server);

        // Among the cases: "42[1,2]" has no text as event name, "42[\"echo\"" is cut off,
        // "42/other," addresses a namespace this client never joined, "452-" announces two
        // attachments but holds one placeholder, and the last has an acknowledgement id of
        // 99999999999, too large for 32 bits.
        foreach (var bad in new[] { "", "9", "4", "4x", "42", "42{\"a\":1}", "42[1,2]", "42[\"echo\"", "42[]", "42/other,[\"echo\",\"x\"]",
                     "452-[\"echo\",{\"_placeholder\":true}]", "42[\"unknown\",1]", "42[\"needsInt\",\"seven\"]", "4299999999999[\"echo\",\"x\"]" })
            await raw.SendAsync(bad);
        // A binary frame directly after a text packet that announced no attachments, so there is
        // no event for it to belong to.
        await raw.SendBinaryAsync(new byte[] { 4, 1, 2 });
        await raw.SendAsync("42[\"echo\",\"after\"]");

        // Frames on one WebSocket keep their order, so "after" is read last. Had an earlier echo
        // or needsInt packet reached its handler's Enqueue, its entry would make the exact
        // comparison below fail.
        f.Pump(() => got.Count >= 1, "the good event after the bad ones");
        Assert.Equal(new[] { "after" }, got.ToArray());
        Assert.Contains(f.LogLines, l => l.Contains("unknown event \"unknown\""));
        Assert.Contains(f.LogLines, l => l.Contains("\"needsInt\" with bad arguments"));

        // The library client on the same server is untouched.
        f.Server.EmitAll("echoed", "still here");
        f.Pump(() => echoed == "still here", "other client served");
        Assert.True(client.IsConnected);
    }

    /// <summary>
    /// The packet is 2013 characters long (11 before the x's, 2000 of them, 2 after) against a
    /// limit of 1000. No echo handler is needed, as the size alone must close the connection.
    /// </summary>
    [Fact]
    public async Task AnOversizedPacketClosesOnlyThatConnection()
    {
        await using var f = await SocketIoFixture.StartAsync(new SocketIoServerOptions { MaxPayload = 1000 });
        var reasons = new ConcurrentQueue<string>();
        f.Server.OnConnection(s => s.Disconnected += r => reasons.Enqueue(r));
        var client = f.ConnectedClient();
        using var raw = await RawClient.ConnectAsync(f.Server);

        await raw.SendAsync("42[\"echo\",\"" + new string('x', 2000) + "\"]");
        f.Pump(() => reasons.Count == 1, "oversized packet closes the raw connection");
        // Single also proves that the library client's socket did not report a disconnect.
        Assert.Equal("message too big", reasons.Single());
        Assert.True(client.IsConnected);
        Assert.Single(f.Server.Sockets);
    }

    [Fact]
    public async Task AnUnknownNamespaceIsRefusedWithAConnectError()
    {
        await using var f = await SocketIoFixture.StartAsync();
        int connections = 0;
        f.Server.OnConnection(_ => Interlocked.Increment(ref connections));
        // OpenAsync rather than ConnectAsync, because the test must send its own connect packet.
        // "40/admin," asks for a namespace and the answer starts with 44, the connect error,
        // instead of 40.
        using var raw = await RawClient.OpenAsync(f.Server);
        await raw.SendAsync("40/admin,");
        Assert.StartsWith("44/admin,{", await raw.ReceiveAsync());
        Assert.Equal(0, connections);
    }

    /// <summary>
    /// These go out as plain HTTP GETs without upgrade headers, so even the websocket rows come
    /// back as an ordinary 400 with a readable message. The last row leaves EIO out altogether and
    /// must be treated like a wrong version.
    /// </summary>
    [Theory]
    [InlineData("?EIO=4&transport=flashsocket", "Transport unknown")]
    [InlineData("?EIO=4&transport=polling&sid=nobody", "Session ID unknown")]
    [InlineData("?EIO=3&transport=websocket", "Unsupported protocol version")]
    [InlineData("?transport=websocket", "Unsupported protocol version")]
    public async Task HandshakesWeDoNotSpeakAreRefused(string query, string message)
    {
        await using var f = await SocketIoFixture.StartAsync();
        using var http = new HttpClient();
        var response = await http.GetAsync(f.Server.Url + "/socket.io/" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(message, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sockets a and b join the room and c does not, so its size is 2. The first push excludes b
    /// and the second comes after b has left, which leaves a as the receiver of both.
    /// </summary>
    [Fact]
    public async Task RoomsReachTheirMembersOnly()
    {
        await using var f = await SocketIoFixture.StartAsync();
        var sockets = new ConcurrentDictionary<string, SocketIoSocket>();
        f.Server.OnConnection(s =>
        {
            // The query value is the key that ties a server-side socket to the client the test
            // made, whatever order the handlers run in.
            sockets[s.Query["who"]] = s;
            if (s.Query["who"] != "c") s.Join("roomGroup");
        });
        var got = new ConcurrentQueue<string>();
        foreach (var who in new[] { "a", "b", "c" })
        {
            var c = f.ConnectedClient(("who", who));
            c.OnText("OnGetRooms", t => got.Enqueue(who + ":" + t));
        }
        f.Pump(() => sockets.Count == 3, "three joined");
        Assert.Equal(2, f.Server.RoomSize("roomGroup"));

        f.Server.EmitToRoom("roomGroup", "OnGetRooms", new object?[] { "[]" }, except: sockets["b"]);
        sockets["b"].Leave("roomGroup");
        f.Server.EmitToRoom("roomGroup", "OnGetRooms", new object?[] { "[1]" });
        f.Pump(() => got.Count >= 2, "room pushes");
        // Reaching two messages does not rule out a third on its way to b or c; the extra 200 ms
        // gives a stray one time to show up.
        f.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Equal(new[] { "a:[]", "a:[1]" }, got.ToArray());
    }

    /// <summary>
    /// Sends 300 packets to eight members in one go and compares every frame exactly, so a lost,
    /// split, merged or reordered one fails the test.
    /// </summary>
    [Fact]
    public async Task ARoomBroadcastFromTheHandlerThreadReachesEveryMemberWholeAndInOrder()
    {
        await using var f = await SocketIoFixture.StartAsync();
        int joined = 0;
        f.Server.OnConnection(s =>
        {
            s.Join("all");
            // Counted after Join, so a count of eight means that eight sockets are already in the
            // room.
            Interlocked.Increment(ref joined);
        });
        var clients = new List<RawClient>();
        // Answering pings would start a background reader on the same socket, which would take
        // frames away from the comparison loop below.
        for (int i = 0; i < 8; i++) clients.Add(await RawClient.ConnectAsync(f.Server, answerPings: false));
        f.Pump(() => Volatile.Read(ref joined) == 8, "eight joined");

        const int count = 300;
        f.Server.Post(() =>
        {
            // The packet is encoded once and the result is sent to the whole room. Lengths cycle
            // from 0 to 39, so neighbouring frames differ: n = 41 must arrive as 42["n",41,"x"].
            for (int n = 0; n < count; n++) f.Server.SendToRoom("all", SocketIoServer.EncodePacket("n", n, new string('x', n % 40)));
        });
        foreach (var c in clients)
        {
            for (int n = 0; n < count; n++) Assert.Equal($"42[\"n\",{n},\"{new string('x', n % 40)}\"]", await c.ReceiveAsync());
            c.Dispose();
        }
    }

    /// <summary>
    /// A handler that fails on its arguments must cost only that event: the text is logged, and the
    /// 3 sent after it still arrives.
    /// </summary>
    [Fact]
    public async Task ClientHandlersWithBadArgumentsAreLoggedAndLaterEventsStillArrive()
    {
        await using var f = await SocketIoFixture.StartAsync();
        SocketIoSocket? serverSide = null;
        f.Server.OnConnection(s => serverSide = s);
        var client = f.ConnectedClient();
        // A plain List is enough, because client handlers run inside Host.Step on the thread that
        // also reads it.
        var players = new List<int>();
        client.On("onUserConnected", a => players.Add(a.GetInt(0)));
        f.Pump(() => serverSide != null, "server side");

        serverSide!.Emit("onUserConnected", "not a number");
        serverSide.Emit("onUserConnected", 3);
        f.Pump(() => players.Count == 1, "the good event");
        Assert.Equal(new[] { 3 }, players);
        Assert.Contains(f.LogLines, l => l.Contains("\"onUserConnected\" has bad arguments"));
        // An argument of an unsupported type is refused at the call itself, so the caller gets the
        // exception rather than a log line.
        Assert.Throws<ArgumentException>(() => client.Emit("getRooms", new object()));
    }

    [Fact]
    public async Task AServerDispatcherRunsHandlersWhereTheServerWantsThem()
    {
        var serverQueue = new Kelvorn.Engine.Hosting.MainThreadQueue();
        // Server handlers are handed to this queue and run only when the test drains it, which
        // puts them on the test's thread.
        await using var f = await SocketIoFixture.StartAsync(new SocketIoServerOptions { Dispatcher = serverQueue.Post });
        var threads = new List<int>();
        f.Server.OnConnection(s =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            s.On("getRooms", _ =>
            {
                threads.Add(Environment.CurrentManagedThreadId);
                s.Emit("OnGetRooms", "[]");
            });
        });
        // ConnectedClient would not do here: its wait steps the host but never drains serverQueue,
        // so the connection handler would stay queued.
        var client = f.Client();
        string? rooms = null;
        client.OnText("OnGetRooms", t => rooms = t);
        client.Connect();
        // Drain is called for its effect. As the first operand it runs at every check, and the
        // comparison merely lets it sit inside the condition.
        f.Pump(() => serverQueue.Drain() >= 0 && client.IsConnected && threads.Count == 1, "connect");
        client.Emit("getRooms");
        f.Pump(() => serverQueue.Drain() >= 0 && rooms != null, "reply");
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    /// <summary>
    /// The first client holds the only place until the test ends. The second is turned away during
    /// the HTTP handshake, so ConnectAsync throws and the status 503 appears in the exception's
    /// message.
    /// </summary>
    [Fact]
    public async Task HandshakesPastTheConnectionCapAreRefused()
    {
        await using var f = await SocketIoFixture.StartAsync(new SocketIoServerOptions { MaxConnections = 1 });
        using var first = await RawClient.ConnectAsync(f.Server);
        using var second = new ClientWebSocket();
        var ex = await Assert.ThrowsAsync<WebSocketException>(() =>
            second.ConnectAsync(new Uri($"ws://127.0.0.1:{f.Server.Port}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None));
        Assert.Contains("503", ex.Message);
    }

    /// <summary>A bare WebSocket speaking the wire format by hand, to send what a library never would.</summary>
    internal sealed class RawClient : IDisposable
    {
        private readonly ClientWebSocket _ws = new();

        /// <summary>
        /// Stops after the server's opening packet, before any namespace is joined, so a test can
        /// choose what to send next.
        /// </summary>
        public static async Task<RawClient> OpenAsync(SocketIoServer server)
        {
            var raw = new RawClient();
            await raw._ws.ConnectAsync(new Uri($"ws://127.0.0.1:{server.Port}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None);
            string open = await raw.ReceiveAsync();
            Assert.StartsWith("0{\"sid\":", open);
            return raw;
        }

        /// <summary>
        /// Goes on to join the default namespace with "40" and checks the reply. With answerPings
        /// true, a background loop reads and discards the incoming frames, so a test that calls
        /// ReceiveAsync itself must pass false.
        /// </summary>
        public static async Task<RawClient> ConnectAsync(SocketIoServer server, bool answerPings = true)
        {
            var raw = await OpenAsync(server);
            await raw.SendAsync("40");
            Assert.StartsWith("40{\"sid\":", await raw.ReceiveAsync());
            if (answerPings) _ = raw.AnswerPingsAsync();
            return raw;
        }

        public Task SendAsync(string text) =>
            _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        public Task SendBinaryAsync(byte[] data) =>
            _ws.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None);

        /// <summary>
        /// Reads once, so a message has to arrive whole and fit in 64 KiB. A close frame yields an
        /// empty string, and ten seconds of silence end in a cancellation exception.
        /// </summary>
        public async Task<string> ReceiveAsync()
        {
            var buffer = new byte[64 * 1024];
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var result = await _ws.ReceiveAsync(buffer, timeout.Token);
            return Encoding.UTF8.GetString(buffer, 0, result.Count);
        }

        public void Dispose() => _ws.Dispose();

        private async Task AnswerPingsAsync()
        {
            // The task is not awaited, so its exceptions have no one to reach. Disposing the
            // socket during a pending receive, or the receive timeout, ends the loop this way.
            try
            {
                while (_ws.State == WebSocketState.Open)
                {
                    // "2" is the server's ping and "3" the answer to it; other frames are dropped.
                    if (await ReceiveAsync() == "2") await SendAsync("3");
                }
            }
            catch (Exception) { }
        }
    }
}
