using System.Diagnostics;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Network.Client;
using Kelvorn.Network.Server;

namespace Kelvorn.Network.Tests;

/// <summary>A real server on a free loopback port and headless client hosts, stepped together.</summary>
public sealed class NetHarness : IDisposable
{
    private readonly List<(EngineHost Host, NetworkClient Client)> _clients = new();
    private readonly List<string> _log = new();
    private readonly List<string> _engineLog = new();
    private readonly Action<string> _onLine;

    public NetHarness(ServerOptions? options = null)
    {
        Log.WriteToConsole = false;
        _onLine = line => { lock (_log) { _log.Add(line); _engineLog.Add(line); } };
        Log.Line += _onLine;
        Server = new NetworkServer(options, IServerLog.From(line => { lock (_log) _log.Add(line); }));
        Port = Server.Start();
    }

    public NetworkServer Server { get; }

    public int Port { get; }

    /// <summary>Lines of the server's log and of the engine's, in the order written.</summary>
    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    /// <summary>Lines of the engine's log alone.</summary>
    public IReadOnlyList<string> EngineLogLines { get { lock (_log) return _engineLog.ToArray(); } }

    public bool Logged(string fragment) => LogLines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public NetworkClient NewClient(Action<NetworkClient>? setUp = null)
    {
        var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        var client = new NetworkClient(host);
        setUp?.Invoke(client);
        _clients.Add((host, client));
        return client;
    }

    /// <summary>A client that has connected with the given login values.</summary>
    public NetworkClient Connected(Action<NetworkClient>? setUp = null, LoginValues? login = null, string password = "")
    {
        var c = NewClient(setUp);
        c.Connect("127.0.0.1", Port, login ?? new LoginValues().Add("player"), password);
        Assert.True(RunUntil(() => c.IsConnected), "the client did not connect");
        return c;
    }

    /// <summary>Polls the server and steps every host at 60 frames a second of host time until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition()) return true;
            Tick();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs for a while of real time (to let packets that should be dropped arrive).</summary>
    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    public void Tick()
    {
        Server.Poll();
        foreach (var (host, _) in _clients) host.Step(1f / 60f);
        Server.Poll();
    }

    public EngineHost HostOf(NetworkClient c) => c.Host;

    public void Dispose()
    {
        foreach (var (host, client) in _clients)
        {
            client.Dispose();
            host.Dispose();
        }
        Server.Dispose();
        Log.Line -= _onLine;
    }
}
