using System.Numerics;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Server;

/// <summary>
/// The server's side of a network view: its id and owner, who has it, and the handlers of the messages
/// clients send to it. A scene view is seen by every peer; an instantiated view by the peers it was
/// instantiated on.
/// </summary>
public sealed class ServerView
{
    private readonly Dictionary<string, ServerHandler> _handlers = new(StringComparer.Ordinal);
    internal readonly HashSet<int> ObserverSet = new();

    internal ServerView(NetworkServer server, int id, int ownerId, bool isScene)
    {
        Server = server;
        Id = id;
        OwnerId = ownerId;
        IsScene = isScene;
    }

    public NetworkServer Server { get; }

    public int Id { get; }

    /// <summary>The owning peer's network id; 0 for the server.</summary>
    public int OwnerId { get; }

    /// <summary>Registered by id rather than instantiated; every peer has it.</summary>
    public bool IsScene { get; }

    public string OwnerTemplate { get; internal set; } = "";

    public string ProxyTemplate { get; internal set; } = "";

    /// <summary>Where the view is built on a peer shown it later; the server moves it along for views it streams.</summary>
    public Vector2 Position { get; set; }

    public object[] Values { get; internal set; } = [];

    /// <summary>Instantiated on every peer, late joiners included.</summary>
    public bool ForAll { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Server time (ms) of the newest state forwarded, so that a late older one is dropped.</summary>
    internal uint LastStateStamp;
    internal bool HasStateStamp;

    /// <summary>Network ids of the peers that have this view (empty for scene views: all have it).</summary>
    public IReadOnlyCollection<int> Observers => ObserverSet;

    /// <summary>Raised on the server once the view is destroyed and the clients told.</summary>
    public event Action<ServerView>? Destroyed;

    /// <summary>Raised for each state its owner streams, after checks and before forwarding.</summary>
    public event Action<ServerView, StateReader>? StateReceived;

    /// <summary>
    /// Called for each state its owner streams, after StateReceived; a state it refuses (false) is dropped
    /// and not forwarded. A read past the values or of the wrong type refuses it too.
    /// </summary>
    public Func<ServerView, StateReader, bool>? StateCheck { get; set; }

    internal bool HasStateListener => StateReceived != null || StateCheck != null;

    internal bool RaiseState(StateReader reader)
    {
        StateReceived?.Invoke(this, reader);
        if (StateCheck == null) return true;
        reader.Rewind(reader.Count);
        return StateCheck(this, reader);
    }

    internal void RaiseDestroyed() => Destroyed?.Invoke(this);

    public bool IsSeenBy(int peerId) => IsScene || ObserverSet.Contains(peerId);

    /// <summary>Handles a message whose arguments have exactly these types; others are logged and dropped.</summary>
    public ServerView On(string name, Action<NetMessage> handler, params NetValueKind[] signature)
    {
        _handlers[name] = new ServerHandler(signature, handler);
        return this;
    }

    /// <summary>Handles a message with a delegate whose parameters are an optional NetMessage, then the typed arguments.</summary>
    public ServerView On(string name, Delegate handler)
    {
        var (invoke, kinds) = ServerHandlerInvoker.For(handler.GetType());
        _handlers[name] = new ServerHandler(kinds, m => invoke(handler, m));
        return this;
    }

    public void Off(string name) => _handlers.Remove(name);

    internal bool TryGetHandler(string name, out ServerHandler handler) => _handlers.TryGetValue(name, out handler!);

    /// <summary>Sends a message on this view to the peers that have it (or to some of them).</summary>
    public void Send(string name, NetTarget target, Delivery delivery, params object?[] args)
        => Server.Send(this, name, target, delivery, args);

    public override string ToString() => $"view {Id}";
}

internal sealed record ServerHandler(NetValueKind[] Signature, Action<NetMessage> Handle);
