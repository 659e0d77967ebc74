namespace Kelvorn.Backend;

/// <summary>How a backend instance runs.</summary>
public sealed class BackendOptions
{
    /// <summary>Accepts the temporary test logins ("mockPilot" tokens); never on in a release.</summary>
    public bool DevelopmentMode { get; init; }

    /// <summary>The server's clock: chest timers, cooldowns and daily limits read it (tests pass their own).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Seed file to use instead of the one shipped with the server.</summary>
    public string? SeedPath { get; init; }

    /// <summary>Random source of loot, gacha and wheels; a fixed seed makes draws repeatable in tests.</summary>
    public int? RandomSeed { get; init; }
}
