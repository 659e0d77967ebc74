/*
 * Runs clients against a live server, both made through NetHarness, to pin how a login is accepted
 * or refused and how a connection ends. The tests subscribe to client events while a client is
 * being made, then wait in RunUntil until a callback has filled a captured local. Refusals, kicks
 * and failed connections all come back through the client's Disconnected event, so the
 * NetDisconnectInfo it carries is what gets compared. HandshakeTests goes below the client to a
 * bare transport, to tell a peer the transport has accepted from one the game has been told about.
 */
using Kelvorn.Network.Server;

namespace Kelvorn.Network.Tests.Server;

public class LoginTests
{
    [Fact]
    public void An_accepted_login_gives_the_server_the_values_in_order_and_the_client_its_id()
    {
        using var net = new NetHarness();
        var seen = new List<LoginValues>();
        net.Server.LoginHandler = req => { seen.Add(req.Values); return LoginDecision.Accept; };
        ServerPeer? connected = null;
        net.Server.PeerConnected += p => connected = p;

        // Mixes strings, an int, a float and a bool, because the comparison below is on boxed
        // objects: a 0 that arrived as "0" or 0f would fail it.
        var login = new LoginValues().Add("1").Add("nick").Add(0).Add(2.5f).Add(true).Add("key");
        var a = net.Connected(login: login);
        var b = net.Connected();

        Assert.Equal(new object[] { "1", "nick", 0, 2.5f, true, "key" }, seen[0].Values);
        Assert.True(a.NetworkId > 0);
        Assert.NotEqual(a.NetworkId, b.NetworkId);
        // Each PeerConnected overwrites the local, so after two logins it holds the later peer, b.
        Assert.Equal(b.NetworkId, connected!.NetworkId);
        Assert.Equal("key", net.Server.GetPeer(a.NetworkId)!.Login.GetString(5));
    }

    /// <summary>
    /// The negative row shows that the code keeps its sign on the way to the client.
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(71)]
    [InlineData(-1)]
    public void A_refused_login_reaches_the_client_with_its_code(int code)
    {
        using var net = new NetHarness();
        net.Server.LoginHandler = _ => LoginDecision.Refuse(code);
        NetDisconnectInfo? info = null;
        bool connected = false;
        var c = net.NewClient(cl => { cl.Disconnected += i => info = i; cl.Connected += () => connected = true; });
        c.Connect("127.0.0.1", net.Port, new LoginValues().Add("x"));

        Assert.True(net.RunUntil(() => info != null));
        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Refused, code), info);
        // A refused client must not see Connected first and Disconnected after it.
        Assert.False(connected);
        Assert.Empty(net.Server.Peers);
    }

    [Fact]
    public void The_password_is_checked_by_the_handler_and_never_logged()
    {
        using var net = new NetHarness();
        net.Server.LoginHandler = req => req.PasswordIs("s3cret-pass") ? LoginDecision.Accept : LoginDecision.Refuse(14);

        var good = net.Connected(password: "s3cret-pass");
        NetDisconnectInfo? info = null;
        var bad = net.NewClient(cl => cl.Disconnected += i => info = i);
        // One character short of the right password, so a check that accepted a matching prefix
        // would let it in.
        bad.Connect("127.0.0.1", net.Port, new LoginValues(), "s3cret-pas");

        Assert.True(net.RunUntil(() => info != null));
        Assert.Equal(14, info!.Value.Code);
        Assert.True(good.IsConnected);
        // Searches for the part both passwords share, so a log line holding either one is caught.
        Assert.DoesNotContain(net.LogLines, l => l.Contains("s3cret"));
    }

    [Fact]
    public void A_full_server_refuses_with_its_full_code()
    {
        using var net = new NetHarness(new ServerOptions { MaxPeers = 1, FullCode = 71 });
        // Takes the only place that MaxPeers = 1 allows; the next client is then refused with
        // FullCode, without any LoginHandler being set.
        net.Connected();
        NetDisconnectInfo? info = null;
        var second = net.NewClient(cl => cl.Disconnected += i => info = i);
        second.Connect("127.0.0.1", net.Port, new LoginValues());
        Assert.True(net.RunUntil(() => info != null));
        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Refused, 71), info);
    }

    [Fact]
    public void A_kick_carries_its_code_and_the_server_sees_the_peer_go()
    {
        using var net = new NetHarness();
        NetDisconnectInfo? info = null;
        ServerPeer? gone = null;
        net.Server.PeerDisconnected += (p, _) => gone = p;
        var c = net.Connected(cl => cl.Disconnected += i => info = i);
        // Kept now because the client's NetworkId is back to 0 once it is disconnected.
        int id = c.NetworkId;

        net.Server.Disconnect(id, 5);
        // Waits for both sides, since client and server each raise their own event and either may
        // come first.
        Assert.True(net.RunUntil(() => info != null && gone != null));
        Assert.Equal(new NetDisconnectInfo(NetDisconnectReason.Kicked, 5), info);
        Assert.Equal(id, gone!.NetworkId);
        Assert.False(c.IsConnected);
        Assert.Equal(0, c.NetworkId);
    }

    [Fact]
    public void No_server_means_a_failed_connection()
    {
        using var net = new NetHarness();
        // Read while the server still runs, so the client dials the port that Stop gives up.
        int port = net.Port;
        net.Server.Stop();
        NetDisconnectInfo? info = null;
        var c = net.NewClient(cl => cl.Disconnected += i => info = i);
        c.Connect("127.0.0.1", port, new LoginValues());
        Assert.True(net.RunUntil(() => info != null, 20));
        Assert.Equal(NetDisconnectReason.ConnectionFailed, info!.Value.Reason);
    }
}

public class HandshakeTests
{
    [Fact]
    public void An_accepted_login_reaches_the_game_only_once_the_client_answers_the_welcome()
    {
        using var net = new NetHarness();
        int connected = 0;
        net.Server.PeerConnected += _ => connected++;

        // A bare transport client: it sends a well-formed login and then nothing of its own, as a datagram
        // sent from an address that is not the sender's would never answer the accept either.
        var listener = new LiteNetLib.EventBasedLiteNetListener();
        var bare = new LiteNetLib.LiteNetManager(listener);
        bare.Start();
        try
        {
            var login = new Kelvorn.Network.Wire.WireWriter();
            Kelvorn.Network.Wire.LoginCodec.Write(login, new LoginValues().Add("player"), "");
            bare.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, net.Port), login.Span);
            // Peers already counts the bare client here, although PeerConnected has not been
            // raised for it.
            Assert.True(net.RunUntil(() => { bare.PollEvents(); return net.Server.Peers.Count == 1; }), "the transport never accepted the login");
            // The condition is never true, so this polls until its limit runs out and gives a late
            // PeerConnected time to show up; the result is ignored on purpose.
            net.RunUntil(() => { bare.PollEvents(); return false; }, 1);
            Assert.Equal(0, connected);

            // The counter reaching 1 proves that the event is wired up, so the zero above was not
            // an idle handler.
            var real = net.Connected();
            Assert.True(net.RunUntil(() => connected == 1), "a real client was not handed to the game");
        }
        finally { bare.Stop(); }
    }
}
