using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Server;

/// <summary>A message a client sent to a view on the server, its arguments already checked against the handler.</summary>
public sealed class NetMessage
{
    internal NetMessage(ServerView view, ServerPeer sender, string name, object[] args, NetMessageInfo info, Delivery delivery, byte[] rawArgs)
    {
        View = view;
        Sender = sender;
        Name = name;
        Args = args;
        Info = info;
        Delivery = delivery;
        RawArgs = rawArgs;
    }

    public ServerView View { get; }

    public ServerPeer Sender { get; }

    public string Name { get; }

    public object[] Args { get; }

    public NetMessageInfo Info { get; }

    public Delivery Delivery { get; }

    /// <summary>Whether the sender owns the view (relays of a fighter's messages should require it).</summary>
    public bool FromOwner => View.OwnerId == Sender.NetworkId;

    internal byte[] RawArgs { get; }

    public T Get<T>(int index) => (T)Args[index];

    /// <summary>
    /// Forwards the same arguments, sender and timestamp to the view's other peers (or the given
    /// target), under another name if one is given.
    /// </summary>
    public void Relay(string? name = null, NetTarget? target = null, Delivery? delivery = null)
        => View.Server.Relay(this, name ?? Name, target ?? NetTarget.AllBut(Sender.NetworkId), delivery ?? Delivery);
}
