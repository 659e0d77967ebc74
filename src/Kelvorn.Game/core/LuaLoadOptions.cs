namespace Kelvorn.Game.Core;

/// <summary>How the settings are read.</summary>
public sealed class LuaLoadOptions
{
    /// <summary>Set to "1" to allow test mode and the debug endpoint in a release build.</summary>
    public const string AllowDebugVariable = "KELVORN_ALLOW_DEBUG_SETTINGS";

    /// <summary>
    /// Whether the authored test mode and debug endpoint are honoured. Debug builds allow them; release
    /// builds only when the environment variable says so, so a shipped build never signs everyone in as
    /// the test account or talks plain HTTP to a development server by accident.
    /// </summary>
    public bool AllowDebugSettings { get; init; } = DebugSettingsAllowedByBuild();

    public static LuaLoadOptions Default => new();

    public static bool DebugSettingsAllowedByBuild()
    {
#if DEBUG
        return true;
#else
        return Environment.GetEnvironmentVariable(AllowDebugVariable) == "1";
#endif
    }
}
