namespace Kelvorn.Game.Menus;

/// <summary>
/// The lobby's road into the networked world: the master-server client's state and player count, the
/// zone picker of a dimension and the ranked search. The networking side provides it at start-up;
/// without one the lobby says that the way into the world is not open yet.
/// </summary>
public interface ILobbyRoad
{
    bool IsMasterConnected { get; }

    int ConnectedPlayers { get; }

    /// <summary>Raised with the new number of players connected to the master server.</summary>
    event Action<int>? OnUserConnect;

    /// <summary>Opens the zone picker of a dimension; onClose runs once, when the picker closes (also after its "server down" notice).</summary>
    void RequestZone(string layer, string spawnTag, Action onClose);

    /// <summary>Opens the ranked search, whose onClose runs once when its window closes; false when the road has no ranked search yet.</summary>
    bool RequestRankedMatch(Action onClose);
}

/// <summary>Where the lobby finds its road; set once the networking side is wired.</summary>
public static class LobbyRoad
{
    public static ILobbyRoad? Current
    {
        get => Kelvorn.Engine.HostLocal<ILobbyRoad>.Value;
        set => Kelvorn.Engine.HostLocal<ILobbyRoad>.Value = value;
    }
}
