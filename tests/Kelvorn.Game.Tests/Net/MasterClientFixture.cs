using System.Diagnostics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Master;
using Kelvorn.Servers.Master;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// The real master on a loopback port, a headless game host whose settings point at it, and game-server
/// links standing in for game servers on the master's lists.
/// </summary>
internal sealed class MasterClientFixture : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly List<MasterLink> _links = new();

    private MasterClientFixture(MasterServer master, EngineHost host)
    {
        Master = master;
        Host = host;
        host.MakeCurrent();
        // The screens' fixture brings its own holder on this host; another test's holder (the static is
        // shared by tests running side by side) is not ours.
        Holder = host.Scenes.FindFirstActive<StaticComponents>() ?? new SceneObject("Holder").AddComponent<StaticComponents>();
        StaticComponents.instance = Holder;
        var uri = new Uri(master.Url);
        Holder.lua.UseServers(null, "http://" + uri.Host, uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public MasterServer Master { get; }

    public EngineHost Host { get; }

    public StaticComponents Holder { get; }

    public static async Task<MasterClientFixture> StartAsync(MasterOptions? options = null, EngineHost? host = null)
    {
        Kelvorn.Engine.App.Log.WriteToConsole = false;
        var master = await MasterServer.StartAsync(options ?? new MasterOptions
        {
            PushInterval = TimeSpan.FromMilliseconds(50), CountPushInterval = TimeSpan.FromMilliseconds(50),
        });
        return new MasterClientFixture(master, host ?? new EngineHost());
    }

    /// <summary>A master client on an object of its own, connected.</summary>
    public NodeController Client()
    {
        Host.MakeCurrent(); // a test that awaited may go on on a thread where another test's host is current
        var node = new SceneObject("Node").AddComponent<NodeController>();
        node.Connect();
        Pump(() => node.IsConnected, "master client connects");
        return node;
    }

    public MasterLink GameServer(string dimension, int zone, int port, int country = 1, bool hostsRooms = false, int max = 12, int players = 0)
    {
        var link = new MasterLink(Master.Url, new GameServerRegistration
        {
            serverIp = "127.0.0.1", serverPort = port, countryId = country, dimension = dimension, zone = zone,
            maxConnections = max, hostsRooms = hostsRooms,
        }, TimeSpan.FromMilliseconds(200));
        _links.Add(link);
        if (players > 0) link.SetStatus(players, Array.Empty<Kelvorn.Protocol.Records.NodeRoom>());
        link.Start();
        var watch = Stopwatch.StartNew();
        while (!link.Registered)
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("game server registers");
            Thread.Sleep(5);
        }
        return link;
    }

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

    public void PumpFor(TimeSpan span)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < span)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    public async Task StopMaster() => await Master.DisposeAsync();

    public async Task Forget(MasterLink link)
    {
        _links.Remove(link);
        await link.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var l in _links) await l.DisposeAsync();
        await Master.DisposeAsync();
        Host.Dispose();
        StaticComponents.instance = null;
    }
}
