namespace Kelvorn.Game.Net;

/// <summary>One entry of the room's registry of spawned fighter copies.</summary>
public sealed class PlayerNetworkInstance
{
    public PlayerNetworkInstance(OnInstantiate playerInstance, int networkId)
    {
        this.playerInstance = playerInstance;
        this.networkId = networkId;
    }

    public OnInstantiate playerInstance;
    public int networkId;
}
