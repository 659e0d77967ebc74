/*
 * Checks the life of a spawned object across the server and its clients: which template each
 * client builds, what data it sees, who is sent it, and how it is destroyed. Every client
 * registers the same two templates, and Fighter notes which one built it and which callbacks ran.
 * The tests call the server directly, then step the harness until the clients' views show the
 * result.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;

namespace Kelvorn.Network.Tests.Client;

public class SpawnTests
{
    /// <summary>Marks which template was built and records the network callbacks it got.</summary>
    public sealed class Fighter : Behaviour, INetworkInstantiated, INetworkDestroyed
    {
        public string Kind = "";
        /// <summary>
        /// Captured in Awake to show that the view already holds its instantiation data at that
        /// point; null if there was no view.
        /// </summary>
        public object[]? DataAtAwake;
        public int Instantiated;
        public int DestroyedByServer;

        protected override void Awake() => DataAtAwake = GetComponent<NetworkView>()?.InstantiationData;

        public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info) => Instantiated++;

        public void OnNetworkDestroy(NetworkView view) => DestroyedByServer++;
    }

    private static void RegisterTemplates(NetworkClient c)
    {
        // Each pass of a foreach has its own kind variable, so each template closure keeps its own
        // name.
        foreach (var kind in new[] { "fighter-owner", "fighter-proxy" })
            c.Templates.Register(kind, () =>
            {
                var o = new SceneObject(kind, host: c.Host);
                o.AddComponent<NetworkView>();
                // Kind is set in the initialiser, so it is in place before the behaviour is added
                // to the object.
                o.AddComponent(new Fighter { Kind = kind });
                new SceneObject("child", host: c.Host).Transform.SetParent(o.Transform, false);
                return o;
            });
    }

    /// <summary>
    /// Gives null while the client has no such view, so it serves as a wait condition as well as a
    /// lookup.
    /// </summary>
    private static Fighter? FighterOf(NetworkClient c, int viewId) => c.FindView(viewId)?.GetComponent<Fighter>();

    [Fact]
    public void The_owner_builds_the_owner_template_others_the_proxy_and_late_joiners_get_it_too()
    {
        using var net = new NetHarness();
        var a = net.Connected(RegisterTemplates);
        var b = net.Connected(RegisterTemplates);
        object[] values = ["nick", 7, 1.5f, true, "{\"stats\":1}"];

        var sv = net.Server.Instantiate("fighter-owner", "fighter-proxy", a.NetworkId, new Vector2(3, 4), values);
        Assert.True(net.RunUntil(() => FighterOf(a, sv.Id) != null && FighterOf(b, sv.Id) != null));
        // Connects after the others have built the object, so it can only learn of it from what
        // the server still holds.
        var late = net.Connected(RegisterTemplates);
        Assert.True(net.RunUntil(() => FighterOf(late, sv.Id) != null));

        // Only the client whose id was given as owner builds the first template; the late joiner
        // is treated like any other proxy.
        foreach (var (client, kind, mine) in new[] { (a, "fighter-owner", true), (b, "fighter-proxy", false), (late, "fighter-proxy", false) })
        {
            var view = client.FindView(sv.Id)!;
            var f = view.GetComponent<Fighter>()!;
            Assert.Equal(kind, f.Kind);
            Assert.Equal(mine, view.IsMine);
            Assert.Equal(a.NetworkId, view.OwnerId);
            Assert.Equal(values, view.InstantiationData);
            // Awake must have seen the same values as the finished view, not an empty or
            // later-filled array.
            Assert.Equal(values, f.DataAtAwake);
            Assert.Equal(1, f.Instantiated);
            Assert.Equal(new Vector2(3, 4), view.Transform.Position);
        }
    }

    [Fact]
    public void A_server_destroy_reaches_every_copy_with_its_callbacks()
    {
        using var net = new NetHarness();
        var a = net.Connected(RegisterTemplates);
        var b = net.Connected(RegisterTemplates);
        var sv = net.Server.Instantiate("fighter-owner", "fighter-proxy", a.NetworkId, Vector2.Zero, []);
        Assert.True(net.RunUntil(() => FighterOf(a, sv.Id) != null && FighterOf(b, sv.Id) != null));
        // Fetched before the destroy, because FindView returns null afterwards and the callback
        // counts would be out of reach.
        var fa = FighterOf(a, sv.Id)!;
        var fb = FighterOf(b, sv.Id)!;
        int serverCallbacks = 0;
        sv.Destroyed += _ => serverCallbacks++;
        var clientEvents = new List<int>();
        b.ObjectDestroyed += v => clientEvents.Add(v.ViewId);

        net.Server.Destroy(sv);
        Assert.True(net.RunUntil(() => fa.SceneObject.IsDestroyed && fb.SceneObject.IsDestroyed));
        Assert.Equal(1, serverCallbacks);
        // Comparing the whole list checks both the id and that the event was raised once.
        Assert.Equal([sv.Id], clientEvents);
        Assert.Equal(1, fa.DestroyedByServer);
        Assert.Equal(1, fb.DestroyedByServer);
        Assert.Null(a.FindView(sv.Id));
        Assert.Null(net.Server.GetView(sv.Id));
    }

    [Fact]
    public void Chosen_peers_only_get_the_object_until_it_is_shown_to_more()
    {
        using var net = new NetHarness();
        var a = net.Connected(RegisterTemplates);
        var b = net.Connected(RegisterTemplates);
        // The last argument limits the object to the listed peers, here only its owner b.
        var sv = net.Server.Instantiate("fighter-owner", "fighter-proxy", b.NetworkId, Vector2.Zero, [1], [b.NetworkId]);
        Assert.True(net.RunUntil(() => FighterOf(b, sv.Id) != null));
        var late = net.Connected(RegisterTemplates);
        // Waits long enough for a wrongly sent spawn to show up on a or on the late client.
        net.RunFor(0.3);
        Assert.Null(a.FindView(sv.Id));
        Assert.Null(late.FindView(sv.Id));

        net.Server.Show(sv, a.NetworkId);
        Assert.True(net.RunUntil(() => FighterOf(a, sv.Id) != null));
        // Showing the view to a does not change its owner, so a builds the proxy.
        Assert.Equal("fighter-proxy", FighterOf(a, sv.Id)!.Kind);
    }

    [Fact]
    public void An_unknown_template_is_logged_and_nothing_is_built()
    {
        using var net = new NetHarness();
        var a = net.Connected(RegisterTemplates);
        // Neither name is registered, and with owner 0 the client is a proxy, so the log names
        // 'mob-proxy'.
        var sv = net.Server.Instantiate("mob-owner", "mob-proxy", 0, Vector2.Zero, []);
        Assert.True(net.RunUntil(() => net.Logged("unknown template 'mob-proxy'")));
        Assert.Null(a.FindView(sv.Id));
        // A spawn that cannot be built must not cost the client its connection.
        Assert.True(a.IsConnected);
    }
}
