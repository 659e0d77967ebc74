using Kelvorn.Engine;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;

namespace Kelvorn.Game.Look;

/// <summary>What the global holder does for the look at start: point the databases at the settings and make the art.</summary>
public static class LookStartup
{
    /// <summary>Refreshes the preset lookups, generates the art and registers its animators with the host's assets.</summary>
    public static LookArt Install(EngineHost host, Lua settings)
    {
        LookDatabases.Use(settings);
        var art = LookArtGenerator.Generate();
        art.Register(host.Assets);
        LookArt.Current = art;
        return art;
    }
}
