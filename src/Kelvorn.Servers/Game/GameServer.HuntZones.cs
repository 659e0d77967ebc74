using System.Numerics;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

// The zones of a hunting dimension are the hunting grounds: the hunt kind on the hunt map, with the server's
// gels in them. Every other dimension's zones are the lobby's.
public sealed partial class GameServer
{
    /// <summary>The dimension this server was started for ("" for the main one); its zones are that dimension's.</summary>
    public string Dimension { get; set; } = "";

    /// <summary>Whether a dimension is a hunting one: its name carries a "hunt" part ("ulgath_hunt_1", "hunt_1").</summary>
    public static bool IsHuntDimension(string dimension) =>
        dimension.Split('_').Any(part => string.Equals(part, "hunt", StringComparison.OrdinalIgnoreCase));

    /// <summary>The map, match settings and spawn of a new zone of that dimension (the server's own dimension for "").</summary>
    private (int Map, int GameSettings, Vector2 Spawn) ZoneKind(string dimension)
    {
        string named = dimension.Length == 0 ? Dimension : dimension;
        return IsHuntDimension(named)
            ? (HuntLayout.MapId, GameSettingsIds.Hunt, HuntLayout.Spawn)
            : (_options.LobbyMap, _options.LobbyGameSettings, _options.LobbySpawn);
    }
}
