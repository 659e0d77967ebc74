/*
 * Starts real backend and master servers inside the test process and reads their health, readiness
 * and metrics endpoints over HTTP. The master tests also start an embedded game server, whose link
 * registers in the background, so they poll with a deadline before asserting. One follows
 * readiness from refused to granted, the other checks that a stopping master tells its game
 * server.
 */
using System.Net;
using Kelvorn.Backend;
using Kelvorn.Servers.Master;

namespace Kelvorn.Servers.Tests;

/// <summary>What a service manager or a balancer reads off the servers: alive, ready, and their figures.</summary>
public sealed class HealthTests
{
    [Fact]
    public async Task TheBackendIsAliveReadyWithItsStoreAndCountsItsRequestsPerEndpoint()
    {
        // A fresh directory for each run keeps the database apart from other runs.
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-health-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var backend = new BackendServer();
        // Port 0 lets the system pick a free port, so the address has to be taken from the return
        // value.
        string api = backend.Start(0, Path.Combine(dir, "db.sqlite"), new BackendOptions { DevelopmentMode = true });
        // Resolving "/" drops the API path, because the health endpoints sit at the server's root.
        var root = new Uri(new Uri(api), "/");
        using var http = new HttpClient { BaseAddress = root };

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
        var ready = await http.GetAsync("readyz");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Contains("\"ready\"", await ready.Content.ReadAsStringAsync());

        // One ordinary API request before reading the metrics gives the request duration figure
        // something to record.
        await http.GetAsync("api/catalogue/getCharacters");
        string figures = await http.GetStringAsync("metrics");
        Assert.Contains("http_request_duration_seconds", figures);
        Assert.Contains("kelvorn_store_reads_in_flight", figures);
        Assert.Contains("kelvorn_store_transaction_retries_total", figures);
        backend.Stop();
        // Pooled SQLite connections can keep the database file open after the server stops, which
        // would block the delete on Windows. A directory that still can't be removed doesn't fail
        // the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task AMasterWithNoGameServerAndNoWayToStartOneIsAliveButNotReadyThenReadyOnceOneRegisters()
    {
        await using var master = await MasterServer.StartAsync(new MasterOptions { RegistrationKey = "k" });
        using var http = new HttpClient { BaseAddress = new Uri(master.Url) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
        var notReady = await http.GetAsync("/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, notReady.StatusCode);
        Assert.Contains("no game server", await notReady.Content.ReadAsStringAsync());
        Assert.Contains("kelvorn_master_sockets", await http.GetStringAsync("/metrics"));

        var servers = new EmbeddedGameServers(() => new Kelvorn.Servers.Game.BackendPlayerDirectory("http://127.0.0.1:9/api/", "key"));
        // The key must equal the master's RegistrationKey, or the game server would not be
        // registered and readiness would never come.
        await using var game = servers.Start(master.Url, "k", "", 0, 1, hostsRooms: true);
        var until = DateTime.UtcNow.AddSeconds(20);
        HttpStatusCode status;
        while ((status = (await http.GetAsync("/readyz")).StatusCode) != HttpStatusCode.OK && DateTime.UtcNow < until) await Task.Delay(100);
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task AStoppingMasterTellsItsGameServers()
    {
        var master = await MasterServer.StartAsync(new MasterOptions { RegistrationKey = "k" });
        var servers = new EmbeddedGameServers(() => new Kelvorn.Servers.Game.BackendPlayerDirectory("http://127.0.0.1:9/api/", "key"));
        await using var game = servers.Start(master.Url, "k", "", 0, 1, hostsRooms: true);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!game.Link.Registered && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.True(game.Link.Registered);
        var told = new TaskCompletionSource();
        // Subscribed before the master is disposed, since a notice sent earlier would be missed.
        // TrySetResult tolerates the event being raised more than once.
        game.Link.MasterStopping += () => told.TrySetResult();

        // Disposed by hand because stopping is the step being tested, while the game server must
        // still be running to hear of it.
        await master.DisposeAsync();
        Assert.True(await Task.WhenAny(told.Task, Task.Delay(5000)) == told.Task, "the game server was not told the master stopped");
        Assert.False(game.Link.Registered);
    }
}
