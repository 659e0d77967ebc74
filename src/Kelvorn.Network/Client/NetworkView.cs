using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Client;

/// <summary>
/// Makes an object addressable over the network: a view id, an owner, and the message handlers of the
/// behaviours on its object ([NetMessage] methods, or ones registered with On). The owner's copy
/// streams the state of its INetworkStreamed behaviours; proxies read it.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private readonly Dictionary<string, HandlerBinding> _explicit = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _observed = new();
    private Dictionary<string, HandlerBinding>? _bound;
    private int _boundComponentCount = -1;
    internal readonly List<INetworkStreamed> Streamed = new();
    private int _viewId;
    private NetworkClient? _client;
    private bool _awake;

    /// <summary>Unique per view; scene views use fixed ids below the instantiated range.</summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (_viewId == value) return;
            _client?.Unregister(this);
            _viewId = value;
            if (_awake) Register();
        }
    }

    /// <summary>Network id of the owning client; 0 when the server owns it.</summary>
    public int OwnerId { get; internal set; }

    /// <summary>Whether this client owns the view.</summary>
    public bool IsMine => _client != null && OwnerId != 0 && OwnerId == _client.NetworkId;

    /// <summary>The values the server instantiated the view with, in order (empty for scene views).</summary>
    public object[] InstantiationData { get; internal set; } = [];

    /// <summary>The template built for this client, for instantiated views.</summary>
    public string TemplateName { get; internal set; } = "";

    /// <summary>States the owner sends per second.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>Whether a state has arrived yet on this proxy.</summary>
    public bool HasState { get; private set; }

    public NetworkClient? Client => _client;

    internal double NextStateTime;
    internal uint LastStateStamp;
    internal bool Spawned;

    /// <summary>Raised on a proxy just before the first state is read.</summary>
    public event Action<NetworkView>? FirstState;

    /// <summary>Raised when the server destroys this view, before the object is destroyed.</summary>
    public event Action<NetworkView>? DestroyedByServer;

    protected override void Awake()
    {
        _awake = true;
        _client = Host.GetSystem<NetworkClient>();
        _client?.AdoptPendingSpawn(this);
        Register();
    }

    protected override void OnDestroy() => _client?.Unregister(this);

    private void Register()
    {
        if (_viewId > 0) _client?.Register(this);
    }

    /// <summary>Adds a behaviour on another object whose [NetMessage] methods and stream belong to this view.</summary>
    public void Observe(Behaviour behaviour)
    {
        if (!_observed.Contains(behaviour)) _observed.Add(behaviour);
        _bound = null;
    }

    /// <summary>Registers a handler; its parameters are the argument types, optionally followed by NetMessageInfo.</summary>
    public void On(string name, Delegate handler)
    {
        _explicit[name] = new HandlerBinding(handler.Target, handler.Method);
    }

    public void Off(string name) => _explicit.Remove(name);

    /// <summary>Sends a message to the server on this view.</summary>
    public bool Send(string name, Delivery delivery, params object?[] args)
    {
        if (_client == null)
        {
            Log.Write($"Network: '{name}' on view {_viewId} not sent: no network client.");
            return false;
        }
        return _client.SendRpc(this, name, delivery, args);
    }

    /// <summary>Sends a reliable message to the server on this view.</summary>
    public bool Send(string name, params object?[] args) => Send(name, Delivery.Reliable, args);

    internal void Dispatch(string name, NetArgs args, in NetMessageInfo info)
    {
        if (!_explicit.TryGetValue(name, out var h))
        {
            Bind();
            if (!_bound!.TryGetValue(name, out h))
            {
                Log.Write($"Network: dropped '{name}' on view {_viewId}: no handler.");
                return;
            }
        }
        var mismatch = NetSignature.Mismatch(h.Signature, args.Kinds);
        if (mismatch != null)
        {
            Log.Write($"Network: dropped '{name}' on view {_viewId}: {mismatch}.");
            return;
        }
        try { h.Invoke(args, info); }
        catch (Exception ex) { Log.Exception($"Network: handler {h.Describe} of '{name}'", ex); }
    }

    internal void ReceiveState(StateReader reader, int count)
    {
        Bind();
        if (!HasState)
        {
            HasState = true;
            try { FirstState?.Invoke(this); }
            catch (Exception ex) { Log.Exception("Network: first-state handler", ex); }
        }
        for (int i = 0; i < Streamed.Count; i++)
        {
            try { Streamed[i].ReadState(reader); }
            catch (NetDecodeException ex)
            {
                Log.Write($"Network: dropped a state of view {_viewId}: {ex.Message}.");
                return;
            }
            catch (Exception ex)
            {
                Log.Exception($"Network: state reader of view {_viewId}", ex);
                return;
            }
        }
    }

    internal void RaiseDestroyedByServer(in NetMessageInfo info)
    {
        try { DestroyedByServer?.Invoke(this); }
        catch (Exception ex) { Log.Exception("Network: destroyed handler", ex); }
        foreach (var b in Behaviours())
            if (b is INetworkDestroyed d)
            {
                try { d.OnNetworkDestroy(this); }
                catch (Exception ex) { Log.Exception($"Network: {b} on destroy", ex); }
            }
    }

    internal void RaiseInstantiated(in NetMessageInfo info)
    {
        foreach (var b in Behaviours())
            if (b is INetworkInstantiated n)
            {
                try { n.OnNetworkInstantiate(this, info); }
                catch (Exception ex) { Log.Exception($"Network: {b} on instantiate", ex); }
            }
    }

    private List<Behaviour> Behaviours()
    {
        var list = new List<Behaviour>();
        foreach (var c in SceneObject.Components)
            if (c is Behaviour b && b != this && !b.IsDestroyed) list.Add(b);
        foreach (var b in _observed)
            if (!b.IsDestroyed && !list.Contains(b)) list.Add(b);
        return list;
    }

    /// <summary>Finds the handlers and streamed behaviours again whenever the object's components changed.</summary>
    internal void Bind()
    {
        if (_bound != null && _boundComponentCount == SceneObject.Components.Count) return;
        var map = new Dictionary<string, HandlerBinding>(StringComparer.Ordinal);
        Streamed.Clear();
        foreach (var b in Behaviours())
        {
            if (b is INetworkStreamed s) Streamed.Add(s);
            foreach (var (name, method) in HandlerBinding.MethodsOf(b.GetType()))
            {
                if (map.ContainsKey(name)) continue;
                try { map[name] = new HandlerBinding(b, method); }
                catch (ArgumentException ex) { Log.Write($"Network: {b.GetType().Name}.{method.Name} cannot handle '{name}': {ex.Message}"); }
            }
        }
        _bound = map;
        _boundComponentCount = SceneObject.Components.Count;
    }
}
