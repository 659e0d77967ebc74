using Kelvorn.Engine.Scene;
using Kelvorn.Game.Menus;

namespace Kelvorn.Game.Net;

/// <summary>The lobby's road into the networked world: the master client, the zone picker and the ranked search.</summary>
public sealed class NetLobbyRoad : ILobbyRoad
{
    public bool IsMasterConnected => NodeController.Instance?.IsConnected ?? false;

    public int ConnectedPlayers => NodeController.Instance?.connectPlayers ?? 0;

    public event Action<int>? OnUserConnect
    {
        add { if (NodeController.Instance is { } n) n.OnUserConnect += value; }
        remove { if (NodeController.Instance is { } n) n.OnUserConnect -= value; }
    }

    public void RequestZone(string layer, string spawnTag, Action onClose) => MasterScreens.OpenZonePicker(layer, spawnTag, onClose);

    public bool RequestRankedMatch(Action onClose)
    {
        MasterScreens.OpenRankedSearch(onClose);
        return true;
    }
}
