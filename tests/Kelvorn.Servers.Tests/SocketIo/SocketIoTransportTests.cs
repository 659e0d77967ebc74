/*
 * Tests the server's transports with the stock client library, with hand-made HTTP polls and with
 * raw WebSocket frames. Echo attaches the same handlers for each test and records what the server
 * saw, while the replies are checked on the client's side. No engine host takes part, so Until
 * simply waits in real time instead of stepping anything. The polling test must open a session
 * first, since its later requests carry the sid from the opening packet.
 */
using System.Collections.Concurrent;
using System.Net.Http;
using System.Text;
using Kelvorn.Servers.SocketIo;
using Library = SocketIOClient;

namespace Kelvorn.Servers.Tests.SocketIo;

/// <summary>The server as standard clients meet it: long-polling first, the upgrade, binary attachments, broken text.</summary>
public class SocketIoTransportTests
{
    /// <summary>
    /// Call this before a client connects. The queue of sockets gives tests the server's end of the
    /// connection, for its Transport or to emit from.
    /// </summary>
    private static void Echo(SocketIoServer server, ConcurrentQueue<string> seen, ConcurrentQueue<SocketIoSocket> sockets)
    {
        server.OnConnection(s =>
        {
            sockets.Enqueue(s);
            s.On("hello", a =>
            {
                seen.Enqueue("hello " + a.GetText(0));
                s.Emit("welcome", "back " + a.GetText(0));
            });
            s.On("bin", a =>
            {
                byte[] data = a.GetBytes(0);
                seen.Enqueue("bin " + Convert.ToHexString(data));
                // Sends the same bytes back followed by a text, so the attachment's place among
                // the arguments is checked as well.
                s.Emit("binBack", data, "tag");
            });
            // The returned array becomes the acknowledgement's arguments: "422[\"echo\",\"fine\"]"
            // carries id 2 and is answered with "432[\"fine\"]".
            s.OnRequest("echo", a => new object?[] { a.GetText(0) });
        });
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            await Task.Delay(10);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheLibraryConnectsOnItsDefaultPollingAndUpgradesOrStaysOnPolling(bool upgrade)
    {
        // Interval and timeout add up to 700 ms, so the 1.5 s pause further down would end the
        // session if pings went unanswered.
        await using var server = await SocketIoServer.StartAsync(new SocketIoServerOptions { PingInterval = TimeSpan.FromMilliseconds(400), PingTimeout = TimeSpan.FromMilliseconds(300) });
        var seen = new ConcurrentQueue<string>();
        var sockets = new ConcurrentQueue<SocketIoSocket>();
        Echo(server, seen, sockets);
        var options = new Library.SocketIOOptions { Reconnection = false };
        // Changed only for the polling case, so the other one runs on the library's own default.
        if (!upgrade) options.AutoUpgrade = false;
        using var client = new Library.SocketIO(server.Url, options);
        var got = new ConcurrentQueue<string>();
        client.On("welcome", r => got.Enqueue(r.GetValue<string>(0)));
        client.On("binBack", r => got.Enqueue(Convert.ToHexString(r.GetValue<byte[]>(0)) + " " + r.GetValue<string>(1)));
        await client.ConnectAsync();
        await client.EmitAsync("hello", "there");
        await Until(() => got.Contains("back there"), "an event each way");
        await client.EmitAsync("bin", new byte[] { 1, 2, 250 });
        await Until(() => got.Contains("0102FA tag"), "binary both ways");
        Assert.Contains("bin 0102FA", seen);

        // Pings pass on either transport: the session outlives several ping intervals.
        await Task.Delay(1500);
        await client.EmitAsync("hello", "later");
        await Until(() => got.Contains("back later"), "still connected");
        // The same traffic has passed in both cases; this line shows that it used the intended
        // transport.
        Assert.Equal(upgrade ? "websocket" : "polling", sockets.Single().Transport);
        Assert.True(client.Connected);
    }

    [Fact]
    public async Task PollingByHandCarriesBatchesAndBase64Attachments()
    {
        await using var server = await SocketIoServer.StartAsync();
        var seen = new ConcurrentQueue<string>();
        var sockets = new ConcurrentQueue<SocketIoSocket>();
        Echo(server, seen, sockets);
        using var http = new HttpClient { BaseAddress = new Uri(server.Url) };
        string open = await http.GetStringAsync("/socket.io/?EIO=4&transport=polling");
        Assert.StartsWith("0{\"sid\":", open);
        Assert.Contains("\"upgrades\":[\"websocket\"]", open);
        // The first character is the packet type, so it is cut off before the rest is parsed as
        // JSON.
        string sid = System.Text.Json.JsonDocument.Parse(open[1..]).RootElement.GetProperty("sid").GetString()!;
        string url = "/socket.io/?EIO=4&transport=polling&sid=" + sid;

        async Task Post(string body) => Assert.Equal("ok", await (await http.PostAsync(url, new StringContent(body, Encoding.UTF8))).Content.ReadAsStringAsync());

        await Post("40");
        // Joining the namespace takes a post and a poll: the post is answered only with "ok", and
        // the connect reply waits for the next GET.
        Assert.StartsWith("40{\"sid\":", await http.GetStringAsync(url));
        // Two packets in one post, the second a binary event whose attachment follows base64-encoded.
        await Post("42[\"hello\",\"poll\"]\u001e451-[\"bin\",{\"_placeholder\":true,\"num\":0}]\u001eb" + Convert.ToBase64String(new byte[] { 9, 8 }));
        await Until(() => seen.Count == 2, "both events handled: " + string.Join(",", seen));
        string batch = "";
        // Every check makes a new poll, and a poll hands over its packets only once. The text is
        // therefore appended to batch, as the two answers may come in one poll or in several.
        await Until(() => (batch += http.GetStringAsync(url).Result).Contains("binBack"), "answers polled");
        Assert.Contains("42[\"welcome\",\"back poll\"]", batch);
        // The attachment must directly follow its event, marked with b: the bytes 9 and 8 become
        // "bCQg=".
        Assert.Contains("451-[\"binBack\",{\"_placeholder\":true,\"num\":0},\"tag\"]\u001eb" + Convert.ToBase64String(new byte[] { 9, 8 }), batch);

        // A second poll while one waits is refused; the waiting one still gets its packets.
        var waiting = http.GetStringAsync(url);
        // Gives the first poll time to reach the server, so that the second request is the one
        // refused.
        await Task.Delay(100);
        var second = await http.GetAsync(url);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, second.StatusCode);
        // Nothing was left to send, so this event is what completes the waiting poll.
        sockets.Single().Emit("welcome", "late");
        Assert.Contains("late", await waiting);
    }

    [Fact]
    public async Task BrokenTextDropsOnlyItsPacketAndTheConnectionKeepsAnswering()
    {
        await using var server = await SocketIoServer.StartAsync();
        var seen = new ConcurrentQueue<string>();
        var sockets = new ConcurrentQueue<SocketIoSocket>();
        Echo(server, seen, sockets);
        string? disconnected = null;
        // A second connection handler beside the one from Echo; the test relies on both being run
        // for the socket.
        server.OnConnection(s => s.Disconnected += r => disconnected = r);
        using var raw = await SocketIoServerTests.RawClient.ConnectAsync(server, answerPings: false);

        await raw.SendAsync("42[\"\\ud800\",1]");             // lone surrogate in the name
        await raw.SendAsync("421[\"echo\",\"\\udfff x\"]");   // in an argument, with an acknowledgement asked
        // Announces one attachment, so the binary frame sent next completes the event and must not
        // be taken as a stray one.
        await raw.SendAsync("451-[\"bin\",{\"_placeholder\":true,\"num\":0}]");
        await raw.SendBinaryAsync(new byte[] { 0xAB });       // a binary attachment over WebSocket
        await raw.SendAsync("422[\"echo\",\"fine\"]");
        // The binBack event and its binary frame come before the wanted answer, so frames are
        // skipped until one starts with 432, the acknowledgement for id 2.
        string reply = "";
        while (!reply.StartsWith("432", StringComparison.Ordinal)) reply = await raw.ReceiveAsync();
        Assert.Equal("432[\"fine\"]", reply);
        Assert.Contains("bin AB", seen);
        // Neither broken packet may have cost the connection: no disconnect was reported and the
        // socket is still listed.
        Assert.Null(disconnected);
        Assert.Single(server.Sockets);
    }
}
