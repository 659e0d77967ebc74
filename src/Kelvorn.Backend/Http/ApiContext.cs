using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Microsoft.AspNetCore.Http;

namespace Kelvorn.Backend.Http;

/// <summary>What one handler sees: the caller, the fields, the open database and the server's state.</summary>
public sealed class ApiContext
{
    internal ApiContext(BackendState state, HttpContext http, RequestFields fields, long userId, Db db)
    {
        State = state;
        Http = http;
        Fields = fields;
        UserId = userId;
        Db = db;
        Now = state.Clock.GetUtcNow().ToUnixTimeSeconds();
    }

    public BackendState State { get; }
    public HttpContext Http { get; }
    public RequestFields Fields { get; }
    public long UserId { get; }
    public Db Db { get; }
    public SeedData Seed => State.Seed;

    /// <summary>Server time in Unix seconds, read once per request.</summary>
    public long Now { get; }

    /// <summary>Day number of the server clock (UTC), for daily limits.</summary>
    public long Day => Now / 86400;
}
