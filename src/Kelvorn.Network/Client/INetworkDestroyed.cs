namespace Kelvorn.Network.Client;

/// <summary>A behaviour told, before its object goes, that the server destroyed it.</summary>
public interface INetworkDestroyed
{
    void OnNetworkDestroy(NetworkView view);
}
