namespace Kelvorn.Network.Client;

/// <summary>A behaviour whose state is streamed: the owner writes it at the view's send rate, proxies read it.</summary>
public interface INetworkStreamed
{
    /// <summary>On the owner: write this behaviour's values in a fixed order.</summary>
    void WriteState(StateWriter writer);

    /// <summary>On a proxy: read the values in the order they were written; reader.Info holds the send's server time.</summary>
    void ReadState(StateReader reader);
}
