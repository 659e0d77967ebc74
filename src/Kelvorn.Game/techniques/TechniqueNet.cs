using Kelvorn.Engine;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Techniques;

/// <summary>What techniques read of the game-server connection of their host: the room's PvP flag and the server clock.</summary>
public static class TechniqueNet
{
    public static NetworkClient? Connection(EngineHost host) => SceneServices.Find<NetworkClient>(host);

    /// <summary>Players may hurt each other; with no connection (a preview, a test scene) techniques stay harmless lobby objects.</summary>
    public static bool Pvp(EngineHost host) => Connection(host)?.EnablePVP ?? false;

    /// <summary>The server's clock when connected, else the host's own.</summary>
    public static double ServerTime(EngineHost host) =>
        Connection(host)?.Transport is { } t ? t.ServerTime : host.Time.TimeSinceStart;

    /// <summary>The local network clock.</summary>
    public static double LocalTime(EngineHost host) =>
        Connection(host)?.Transport is { } t ? t.LocalTime : host.Time.TimeSinceStart;

    /// <summary>The average round trip to the server in seconds.</summary>
    public static double Ping(EngineHost host) => (Connection(host)?.Transport?.AveragePing ?? 0) / 1000.0;

    public static bool IgnoreRpcs(EngineHost host) => Connection(host)?.IgnoreRPCS ?? false;
}
