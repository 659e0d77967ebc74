using Kelvorn.Engine;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;

namespace Kelvorn.Game.Look;

/// <summary>What the global holder does for the look at start: point the databases at the settings and make the art.</summary>
public static class LookStartup
{
    /// <summary>Starts drawing the art on the thread pool: it needs no settings, so it can be drawn while they load.</summary>
    public static Task<LookArt> BeginArt() => Task.Run(LookArtGenerator.Generate);

    /// <summary>
    /// Refreshes the preset lookups, takes the art (the drawing begun by <see cref="BeginArt"/>, waited for,
    /// or drawn here) and registers its animators with the host's assets.
    /// </summary>
    public static LookArt Install(EngineHost host, Lua settings, Task<LookArt>? drawing = null)
    {
        LookDatabases.Use(settings);
        var art = drawing?.GetAwaiter().GetResult() ?? LookArtGenerator.Generate();
        art.Register(host.Assets);
        LookArt.Current = art;
        return art;
    }
}
