using System.Net;
using Kelvorn.Backend.Endpoints;
using Kelvorn.Backend.Guards;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Kelvorn.Backend;

/// <summary>The REST backend, run in-process: Start binds Kestrel and returns the base URL the client uses.</summary>
public sealed class BackendServer : IAsyncDisposable, IDisposable
{
    private WebApplication? _app;

    /// <summary>Base URL of the running server, ending with "/api/"; empty when stopped.</summary>
    public string BaseUrl { get; private set; } = "";

    internal BackendState? State { get; private set; }

    /// <summary>The methods and paths the running server answers (relative to the base URL).</summary>
    internal IReadOnlyList<(string Method, string Path)> Routes { get; private set; } = Array.Empty<(string, string)>();

    /// <summary>Raised for the server's own log lines (never tokens or login values).</summary>
    public event Action<string>? Log;

    /// <summary>Starts on 127.0.0.1 at the given port (0 picks a free one).</summary>
    public string Start(int port, string databasePath, BackendOptions? options = null)
        => Start($"http://127.0.0.1:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}", databasePath, options);

    /// <summary>Starts listening on the given URL (for example "http://127.0.0.1:0") with the SQLite file at databasePath.</summary>
    public string Start(string url, string databasePath, BackendOptions? options = null)
    {
        if (_app != null) throw new InvalidOperationException("The backend is already running.");
        options ??= new BackendOptions();
        var uri = new Uri(url);
        var dir = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        // The log is written in every mode the server runs in (its own program, or inside the game), beside its data
        // unless the settings say where.
        string? logPath = options.LogPath ?? Path.Combine(string.IsNullOrEmpty(dir) ? "." : dir, "backend.log");
        var log = new ServerLog(logPath, options.MaxLogBytes, options.Clock, line => Log?.Invoke(line));
        Database database;
        SeedData seed;
        try
        {
            database = new Database(databasePath, maxWalBytes: options.MaxWalBytes);
            seed = SeedLoader.Load(options.SeedPath);
        }
        catch (Exception e)
        {
            log.Write("backend: could not start: " + e.GetType().Name + ": " + e.Message);
            log.Dispose();
            throw;
        }
        var state = new BackendState(database, seed, options, log);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = typeof(BackendServer).Assembly.GetName().Name });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, Kelvorn.Backend.Http.EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            var address = uri.Host is "localhost" ? IPAddress.Loopback : IPAddress.Parse(uri.Host);
            k.Listen(address, uri.Port);
            k.Limits.MaxRequestBodySize = options.MaxBodyChars * 4L;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
        {
            f.ValueLengthLimit = options.MaxBodyChars;
            f.MultipartBodyLengthLimit = options.MaxBodyChars * 4L;
            f.ValueCountLimit = 256;
        });
        var app = builder.Build();
        app.UseRouting();
        app.UseHttpMetrics(); // requests per endpoint, with their status and latency
        HealthEndpoints.Map(app, () => StoreReachable(database));
        var router = new ApiRouter(app, state);
        AuthEndpoints.Map(router);
        CatalogueEndpoints.Map(router);
        CharacterEndpoints.Map(router);
        SkinItemEndpoints.Map(router);
        UpgradeEndpoints.Map(router);
        MiniGameEndpoints.Map(router);
        SeasonEndpoints.Map(router);
        MissionEndpoints.Map(router);
        EventEndpoints.Map(router);
        ChestEndpoints.Map(router);
        PetNpcEndpoints.Map(router);
        RankingEndpoints.Map(router);
        GuildEndpoints.Map(router);
        BattlePassEndpoints.Map(router);
        ServerEndpoints.Map(router);
        ServerRewardEndpoints.Map(router);
        // Last, once every path above is mapped: the other methods of each path answer 405.
        router.MapOtherMethods();
        app.MapFallback(async (HttpContext http) =>
        {
            log.Request(404, http.Request.Method, http.Request.Path.Value ?? "", "no such path");
            http.Response.StatusCode = 404;
            http.Response.ContentType = "application/json; charset=utf-8";
            await http.Response.WriteAsync(ErrorBody.Build(ApiException.NotFound()).ToString(Newtonsoft.Json.Formatting.None));
        });

        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log.Write("backend: could not start: " + e.GetType().Name + ": " + e.Message);
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            database.Dispose();
            log.Dispose();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var bound = new Uri(addresses.First());
        _app = app;
        State = state;
        Routes = router.Mapped;
        BaseUrl = $"http://{uri.Host}:{bound.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}{BackendPaths.Root}";
        log.Write("backend: started on " + BaseUrl + (log.FilePath != null ? ", log " + log.FilePath : ""));
        return BaseUrl;
    }

    /// <summary>
    /// Gives an account a privilege: the operator's act (the servers program or a tool on the backend's host), which
    /// no request of a player reaches. False when the server is stopped or the privilege is not in the catalogue.
    /// </summary>
    public bool GrantPrivilege(long userId, int privilegeId)
    {
        var state = State;
        if (state == null) return false;
        return state.Database.WriteAsync(db => PlayerStanding.Grant(db, state.Seed, userId, privilegeId)).GetAwaiter().GetResult();
    }

        public void Stop() => StopAsync().GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        var app = _app;
        _app = null;
        BaseUrl = "";
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        State?.Database.Dispose();
        Database.ClearPools();
        State?.Log.Write("backend: stopped");
        State?.Log.Dispose();
    }

    public void Dispose() => Stop();

    /// <summary>Null when a read of the store answers, else why it did not.</summary>
    private static string? StoreReachable(Database database)
    {
        try
        {
            database.Read(db => db.Scalar<long>("SELECT 1"));
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "the store does not answer: " + e.GetType().Name;
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
