/*
 * Puts a Socket.IO server and an engine host in one test process and lets a test wait on both.
 * StartAsync starts the server, Client or ConnectedClient makes clients whose callbacks are posted
 * to Host.MainThread, and Pump steps the host on the caller's thread so that those callbacks run.
 * Log lines are gathered under a lock from construction until disposal, which takes the clients
 * down first, then the server, then the host.
 */
using System.Diagnostics;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Network.SocketIo;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Tests.SocketIo;

/// <summary>A server on loopback, an engine host stepped by the test, and helpers to wait on both.</summary>
internal sealed class SocketIoFixture : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    private readonly List<SocketIoClient> _clients = new();
    private readonly List<string> _log = new();

    private SocketIoFixture(SocketIoServer server)
    {
        Server = server;
        Host = new EngineHost();
        Log.WriteToConsole = false;
        // Log is static, so lines from elsewhere in the process land here too, and DisposeAsync
        // has to unsubscribe or the event would keep this fixture alive.
        Log.Line += OnLog;
    }

    public SocketIoServer Server { get; }

    public EngineHost Host { get; }

    /// <summary>Log lines written while the fixture lived.</summary>
    public IReadOnlyList<string> LogLines
    {
        // Copies under the lock, so a test can search the result while other threads go on
        // logging.
        get { lock (_log) return _log.ToArray(); }
    }

    public static async Task<SocketIoFixture> StartAsync(SocketIoServerOptions? options = null) =>
        new(await SocketIoServer.StartAsync(options ?? new SocketIoServerOptions()));

    public SocketIoClient Client(params (string Key, string Value)[] query)
    {
        var client = new SocketIoClient(Server.Url, Host.MainThread, new SocketIoClientOptions
        {
            Query = query.Select(q => new KeyValuePair<string, string>(q.Key, q.Value)).ToArray(),
            Reconnection = false,
        });
        _clients.Add(client);
        return client;
    }

    public SocketIoClient ConnectedClient(params (string Key, string Value)[] query)
    {
        var client = Client(query);
        client.Connect();
        Pump(() => client.IsConnected, "client connects");
        return client;
    }

    /// <summary>Steps the host (so posted callbacks run) until the condition holds; fails after a generous wait.</summary>
    public void Pump(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        // The condition is checked before the first step, so one that already holds returns
        // without stepping the host. The time limit is checked only between steps and cannot cut
        // short a condition that blocks.
        while (!condition())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("Timed out waiting: " + what);
            Host.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    /// <summary>Steps the host for a stretch of real time.</summary>
    public void PumpFor(TimeSpan span)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < span)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Server.DisposeAsync();
        Host.Dispose();
        Log.Line -= OnLog;
    }

    private void OnLog(string line)
    {
        lock (_log) _log.Add(line);
    }
}
