using System.Numerics;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Server;

public sealed partial class NetworkServer
{
    private readonly List<ServerPeer> _reliableQueued = new();

    private readonly Dictionary<int, ServerView> _views = new();
    private int _nextViewId = FirstInstantiatedViewId;

    public IReadOnlyCollection<ServerView> Views => _views.Values;

    public ServerView? GetView(int id) => _views.GetValueOrDefault(id);

    /// <summary>Registers a view that every client has in its scene under the same id (below FirstInstantiatedViewId).</summary>
    public ServerView RegisterSceneView(int id)
    {
        if (id <= 0 || id >= FirstInstantiatedViewId) throw new ArgumentOutOfRangeException(nameof(id), $"Scene view ids run 1 to {FirstInstantiatedViewId - 1}.");
        if (_views.TryGetValue(id, out var existing)) return existing;
        var v = new ServerView(this, id, 0, isScene: true);
        _views[id] = v;
        return v;
    }

    /// <summary>
    /// Instantiates a template on clients: the owner's client builds ownerTemplate, the others build
    /// proxyTemplate. With peers null it goes to every client, late joiners included; otherwise to the
    /// listed peers only (Show adds more later).
    /// </summary>
    public ServerView Instantiate(string ownerTemplate, string proxyTemplate, int ownerId, Vector2 position, object?[] values, IEnumerable<int>? peers = null)
    {
        foreach (var v in values)
            if (v != null) NetSignature.KindOf(v);
        var view = new ServerView(this, _nextViewId++, ownerId, isScene: false)
        {
            OwnerTemplate = ownerTemplate,
            ProxyTemplate = proxyTemplate,
            Position = position,
            Values = values.Select(v => v ?? "").ToArray(),
            ForAll = peers == null,
        };
        _views[view.Id] = view;
        foreach (var id in peers ?? _peers.Keys.ToArray()) Show(view, id);
        return view;
    }

    /// <summary>Instantiates an existing view on one more peer.</summary>
    public void Show(ServerView view, int peerId)
    {
        if (view.IsDestroyed || view.IsScene || !_peers.TryGetValue(peerId, out var p)) return;
        if (!view.ObserverSet.Add(peerId)) return;
        WriteSpawn(view);
        SendReliable(p, _out.Span);
    }

    /// <summary>Removes an instantiated view from one peer's client; the others keep it.</summary>
    public void Hide(ServerView view, int peerId)
    {
        if (view.IsScene || !view.ObserverSet.Remove(peerId) || !_peers.TryGetValue(peerId, out var p)) return;
        _out.Reset();
        _out.WriteByte((byte)PacketKind.Despawn);
        _out.WriteVarUInt((uint)view.Id);
        SendReliable(p, _out.Span);
    }

    /// <summary>Removes the view from every client that has it, then raises its Destroyed event.</summary>
    public void Destroy(ServerView view)
    {
        if (view.IsDestroyed || view.IsScene) return;
        _out.Reset();
        _out.WriteByte((byte)PacketKind.Despawn);
        _out.WriteVarUInt((uint)view.Id);
        SendToAudience(view, NetTarget.All, _out, DeliveryMethod.ReliableOrdered);
        view.IsDestroyed = true;
        view.ObserverSet.Clear();
        _views.Remove(view.Id);
        try { view.RaiseDestroyed(); }
        catch (Exception ex) { LogException($"Network server: destroyed handler of {view}", ex); }
    }

    private void SendExistingViews(ServerPeer sp)
    {
        foreach (var v in _views.Values.ToArray())
            if (v.ForAll && !v.IsDestroyed) Show(v, sp.NetworkId);
    }

    private void WriteSpawn(ServerView view)
    {
        _out.Reset();
        _out.WriteByte((byte)PacketKind.Spawn);
        _out.WriteVarUInt((uint)view.Id);
        _out.WriteVarUInt((uint)view.OwnerId);
        _out.WriteString(view.OwnerTemplate);
        _out.WriteString(view.ProxyTemplate);
        _out.WriteFloat(view.Position.X);
        _out.WriteFloat(view.Position.Y);
        _out.WriteUInt32(NowMs);
        _out.WriteValues(view.Values);
    }

    private readonly StateWriter _serverState = new();

    /// <summary>
    /// Starts a state of a view the server owns (a mob, a server-run technique): write its values into the
    /// writer, then call SendState. The writer is reused: nothing is allocated per state.
    /// </summary>
    public StateWriter BeginState()
    {
        _serverState.Reset();
        return _serverState;
    }

    /// <summary>
    /// Streams the values written since BeginState to every peer that has the view, stamped with the server
    /// time; they go out unreliably with the next state flush, like the states the server forwards.
    /// </summary>
    public void SendState(ServerView view)
    {
        if (view.IsDestroyed) return;
        if (view.OwnerId != 0) throw new InvalidOperationException($"{view} is streamed by its owner, not by the server.");
        if (_serverState.Count == 0) return;
        _forward.Reset();
        _forward.WriteVarUInt((uint)view.Id);
        _forward.WriteUInt32(NowMs);
        _forward.WriteByte((byte)_serverState.Count);
        _forward.WriteBytes(_serverState.Writer.Span);
        QueueStateForAudience(view, 0, _forward.Span);
    }

    /// <summary>Sends a message from the server on a view.</summary>
    public void Send(ServerView view, string name, NetTarget target, Delivery delivery, params object?[] args)
    {
        _out.Reset();
        WriteRpcHeader(view, name, 0, NowMs);
        _out.WriteValues(args);
        SendToAudience(view, target, _out, Method(delivery));
    }

    internal void Relay(NetMessage m, string name, NetTarget target, Delivery delivery)
    {
        _out.Reset();
        WriteRpcHeader(m.View, name, m.Sender.NetworkId, (uint)(m.Info.ServerTimestamp * 1000.0 + 0.5));
        _out.WriteBytes(m.RawArgs);
        SendToAudience(m.View, target, _out, Method(delivery));
    }

    private void WriteRpcHeader(ServerView view, string name, int senderId, uint stamp)
    {
        _out.WriteByte((byte)PacketKind.RpcFromServer);
        _out.WriteVarUInt((uint)view.Id);
        _names.WriteName(_out, name);
        _out.WriteVarUInt((uint)senderId);
        _out.WriteUInt32(stamp);
    }

    private void SendToAudience(ServerView view, NetTarget target, WireWriter w, DeliveryMethod method)
    {
        if (target.Kind == NetTargetKind.One)
        {
            if (view.IsSeenBy(target.PeerId) && _peers.TryGetValue(target.PeerId, out var one)) SendTo(one, w, method);
            return;
        }
        if (view.IsScene)
        {
            foreach (var p in _peers.Values)
                if (target.Includes(p.NetworkId)) SendTo(p, w, method);
            return;
        }
        foreach (int id in view.ObserverSet)
            if (target.Includes(id) && _peers.TryGetValue(id, out var p)) SendTo(p, w, method);
    }

    private void SendTo(ServerPeer p, WireWriter w, DeliveryMethod method)
    {
        if (method == DeliveryMethod.Unreliable) p.Transport.Send(w.Buffer, 0, w.Length, method);
        else SendReliable(p, w.Span);
    }

    /// <summary>
    /// Queues a reliable packet for the peer. What is queued until the next flush leaves as one reliable
    /// packet, in the order queued: a message relayed to a full zone then costs the transport one packet
    /// per peer and flush, not one per peer and message. A packet too big to share a datagram goes alone,
    /// after what was queued before it.
    /// </summary>
    private void SendReliable(ServerPeer p, ReadOnlySpan<byte> packet)
    {
        int max = p.Transport.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered);
        int entry = VarUIntSize((uint)packet.Length) + packet.Length;
        var w = p.ReliableBundle;
        if (1 + entry > max)
        {
            FlushReliable(p);
            p.Transport.Send(packet, DeliveryMethod.ReliableOrdered);
            return;
        }
        if (p.ReliableCount > 0 && w.Length + entry > max) FlushReliable(p);
        if (p.ReliableCount == 0)
        {
            if (!p.ReliableQueued)
            {
                p.ReliableQueued = true;
                _reliableQueued.Add(p);
            }
            w.Reset();
            w.WriteByte((byte)PacketKind.ReliableBundle);
        }
        w.WriteVarUInt((uint)packet.Length);
        if (p.ReliableCount == 0)
        {
            p.FirstReliableStart = w.Length;
            p.FirstReliableLength = packet.Length;
        }
        w.WriteBytes(packet);
        p.ReliableCount++;
    }

    /// <summary>Hands the peer's queued reliable packets to the transport: a lone one as it is, more as one bundle.</summary>
    private static void FlushReliable(ServerPeer p)
    {
        if (p.ReliableCount == 0) return;
        var w = p.ReliableBundle;
        if (p.ReliableCount == 1) p.Transport.Send(w.Buffer, p.FirstReliableStart, p.FirstReliableLength, DeliveryMethod.ReliableOrdered);
        else p.Transport.Send(w.Buffer, 0, w.Length, DeliveryMethod.ReliableOrdered);
        p.ReliableCount = 0;
        w.Reset();
    }

    private void FlushReliableQueues()
    {
        for (int i = 0; i < _reliableQueued.Count; i++)
        {
            var p = _reliableQueued[i];
            p.ReliableQueued = false;
            if (p.IsConnected) FlushReliable(p);
            p.ReliableCount = 0;
            p.ReliableBundle.Reset();
        }
        _reliableQueued.Clear();
    }

    private static int VarUIntSize(uint v)
    {
        int n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }
        return n;
    }
}
