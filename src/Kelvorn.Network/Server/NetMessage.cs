using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Server;

/// <summary>
/// A message a client sent to a view on the server, its arguments already checked against the handler.
/// The server reuses one instance for message after message, so it is readable inside its handler only;
/// reading Args keeps the message (and its own copy of the arguments) for good.
/// </summary>
public sealed class NetMessage
{
    private object[]? _args;
    private bool _live;

    internal NetMessage() { }

    public ServerView View { get; private set; } = null!;

    public ServerPeer Sender { get; private set; } = null!;

    public string Name { get; private set; } = "";

    public NetMessageInfo Info { get; private set; }

    public Delivery Delivery { get; private set; }

    /// <summary>How many arguments the message carries.</summary>
    public int Count => Arguments.Count;

    /// <summary>Whether the sender owns the view (relays of a fighter's messages should require it).</summary>
    public bool FromOwner => View.OwnerId == Sender.NetworkId;

    /// <summary>The arguments, boxed; reading them keeps this message readable after its handler.</summary>
    public object[] Args
    {
        get
        {
            if (_args != null) return _args;
            EnsureLive();
            return _args = Arguments.ToArray();
        }
    }

    /// <summary>Whether Args was read, so that the server must not reuse this instance.</summary>
    internal bool IsKept => _args != null;

    /// <summary>Where the server decodes the arguments of the next message into.</summary>
    internal NetArgs Arguments { get; } = new();

    /// <summary>The encoded arguments (count, then tagged values) as the sender wrote them.</summary>
    internal ReadOnlySpan<byte> RawArgs
    {
        get
        {
            if (_args == null) EnsureLive();
            return Arguments.Raw;
        }
    }

    internal void Begin(ServerView view, ServerPeer sender, string name, NetMessageInfo info, Delivery delivery)
    {
        View = view;
        Sender = sender;
        Name = name;
        Info = info;
        Delivery = delivery;
        _live = true;
    }

    internal void EndHandler() => _live = false;

    private void EnsureLive()
    {
        if (!_live) throw new InvalidOperationException("A message is readable inside its handler only; read Args there to keep it.");
    }

    /// <summary>An argument as the given type, read straight from the message: no boxing for value types.</summary>
    public T Get<T>(int index)
    {
        if (_args != null) return (T)_args[index];
        EnsureLive();
        return Arguments.Get<T>(index);
    }

    /// <summary>
    /// Forwards the same argument bytes, sender and timestamp to the view's other peers (or the given
    /// target), under another name if one is given; the arguments are not decoded again.
    /// </summary>
    public void Relay(string? name = null, NetTarget? target = null, Delivery? delivery = null)
        => View.Server.Relay(this, name ?? Name, target ?? NetTarget.AllBut(Sender.NetworkId), delivery ?? Delivery);
}
