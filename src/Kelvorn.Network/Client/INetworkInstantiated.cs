namespace Kelvorn.Network.Client;

/// <summary>A behaviour told when the server instantiated its object, with the view's initial values already set.</summary>
public interface INetworkInstantiated
{
    void OnNetworkInstantiate(NetworkView view, NetMessageInfo info);
}
