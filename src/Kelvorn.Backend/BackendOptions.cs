namespace Kelvorn.Backend;

/// <summary>How a backend instance runs: its clock, its seed and the limits that keep it standing under load.</summary>
public sealed record BackendOptions
{
    // A record so that a copy with one setting changed is one expression; its text names no setting (the server key is one).
    public override string ToString() => nameof(BackendOptions);

    /// <summary>Accepts the temporary test logins ("mockPilot" tokens); never on in a release.</summary>
    public bool DevelopmentMode { get; init; }

    /// <summary>The server's clock: chest timers, cooldowns, token lifetimes and rate limits read it (tests pass their own).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Seed file to use instead of the one shipped with the server.</summary>
    public string? SeedPath { get; init; }

    /// <summary>Random source of loot, gacha and wheels; a fixed seed makes draws repeatable in tests.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>How long a login token stays valid after it was issued.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Tokens kept per account; a login beyond it ends the oldest.</summary>
    public int TokensPerAccount { get; init; } = 10;

    /// <summary>Checked tokens kept in memory, so that most requests skip the token look-up.</summary>
    public int TokenCacheSize { get; init; } = 100_000;

    /// <summary>Login attempts per player id.</summary>
    public RateLimit LoginsPerAccount { get; init; } = new(10, TimeSpan.FromMinutes(1));

    /// <summary>Login attempts per client address.</summary>
    public RateLimit LoginsPerAddress { get; init; } = new(60, TimeSpan.FromMinutes(1));

    /// <summary>Redeem codes that were refused (unknown, expired, used) per account.</summary>
    public RateLimit FailedRedeemsPerAccount { get; init; } = new(5, TimeSpan.FromMinutes(1));

    /// <summary>Redeem codes that were refused per client address.</summary>
    public RateLimit FailedRedeemsPerAddress { get; init; } = new(20, TimeSpan.FromMinutes(1));

    /// <summary>
    /// Whether the limits per client address apply to loopback clients too. Off by default: everything on this machine
    /// (the game's own windows, a local proxy) shares one loopback address, so limiting it would limit them all together.
    /// </summary>
    public bool LimitLoopbackAddresses { get; init; }

    /// <summary>
    /// Where the data is kept: "sqlite:PATH" or "postgres://USER@HOST:PORT/DATABASE" (see <see cref="Storage.StoreSetting"/>).
    /// Null or empty keeps the SQLite file the server is started with.
    /// </summary>
    public string? Store { get; init; }

    /// <summary>
    /// How long a checked token is trusted from memory when other processes share the store: a token ended or made
    /// there holds here within this time. On a store of its own (SQLite) every change passes here, and the cache keeps its tokens.
    /// </summary>
    public TimeSpan SharedTokenCheck { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Size past which the write-ahead log is copied back and emptied, whatever the load.</summary>
    public long MaxWalBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>The server log file; null puts "backend.log" beside the database, empty writes none.</summary>
    public string? LogPath { get; init; }

    /// <summary>Size at which the log file is moved aside (one older file is kept).</summary>
    public long MaxLogBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>Nesting allowed in free-form JSON that the server stores for the client (a skin customization).</summary>
    public int MaxStoredJsonDepth { get; init; } = 8;

    /// <summary>Length of a skin customization's JSON text.</summary>
    public int MaxCustomizationChars { get; init; } = 16 * 1024;

    /// <summary>Characters of a request body (a form's values, a JSON document).</summary>
    public int MaxBodyChars { get; init; } = 256 * 1024;

    /// <summary>
    /// The key game servers present to write match results. Empty turns those writes off. It is a setting of the
    /// operator's (the servers program reads it from its environment), never built in and never logged.
    /// </summary>
    public string ServerKey { get; init; } = "";

    /// <summary>How long a game-server ticket may wait to be presented.</summary>
    public TimeSpan GameTicketLifetime { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Game-server tickets an account may take: a few per connection, never a flood of them.</summary>
    public RateLimit GameTicketsPerAccount { get; init; } = new(30, TimeSpan.FromMinutes(1));

    /// <summary>Entries of one list in a JSON body (slots, points).</summary>
    public int MaxBodyListItems { get; init; } = 64;
}
