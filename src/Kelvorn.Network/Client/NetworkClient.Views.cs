/*
 * Handles what the server sends about views and streams the state of the views this client owns.
 * OnReceive reads the packet kind and passes the reader to the matching Receive method; a
 * NetDecodeException from any of them ends in Drop. Spawns build a template whose first view
 * adopts the pending id and owner, while messages and states find their view in _views. At the end
 * of a frame SendStates walks _owned, which must follow every change of owner, view id or
 * NetworkId. The readers, writers and argument buffer are reused from packet to packet.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Client;

public sealed partial class NetworkClient
{
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _owned = new();
    private readonly StateReader _stateReader = new();
    private readonly StateWriter _stateWriter = new();
    /// <summary>
    /// Loaded anew for each message, so a handler's arguments must be read out before the next
    /// message is received.
    /// </summary>
    private readonly NetArgs _rpcArgs = new();
    /// <summary>
    /// Set only while ReceiveSpawn builds a template; NetworkView.Awake reaches it through
    /// AdoptPendingSpawn.
    /// </summary>
    private PendingSpawn? _pendingSpawn;

    private sealed record PendingSpawn(int ViewId, int OwnerId, string Template, object[] Values)
    {
        public NetworkView? Adopted;
    }

    /// <summary>Raised after the server instantiated an object here.</summary>
    public event Action<NetworkView>? ObjectInstantiated;

    /// <summary>Raised when the server destroyed an object here, before it goes.</summary>
    public event Action<NetworkView>? ObjectDestroyed;

    /// <summary>Messages, states and spawns dropped by the checks since start.</summary>
    public int DroppedPackets { get; private set; }

    public NetworkView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>
    /// This is the live collection, not a snapshot: registering a new view while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyCollection<NetworkView> Views => _views.Values;

    internal void Register(NetworkView view)
    {
        // The first holder of an id keeps it. Registering the same view again is harmless, which
        // matters because a spawned view registers once when its id is set and again at the end of
        // Awake.
        if (_views.TryGetValue(view.ViewId, out var other) && other != view)
        {
            Log.Write($"Network: view id {view.ViewId} is taken by {other}; {view} is not registered.");
            return;
        }
        _views[view.ViewId] = view;
        RefreshOwned(view);
    }

    internal void Unregister(NetworkView view)
    {
        // A view refused for a taken id also comes through here when destroyed, so the entry is
        // removed only if it is this view's own.
        if (_views.TryGetValue(view.ViewId, out var v) && v == view) _views.Remove(view.ViewId);
        _owned.Remove(view);
    }

    private void RefreshOwned(NetworkView view)
    {
        // Removing first keeps a view from being listed twice and also takes out one that is no
        // longer owned.
        _owned.Remove(view);
        if (view.IsMine) _owned.Add(view);
    }

    /// <summary>The first view woken while a spawn is being built takes the spawn's id, owner and values.</summary>
    internal void AdoptPendingSpawn(NetworkView view)
    {
        var p = _pendingSpawn;
        // A template may contain several views; those after the first keep their own ids.
        if (p == null || p.Adopted != null) return;
        p.Adopted = view;
        Apply(view, p);
    }

    private static void Apply(NetworkView view, PendingSpawn p)
    {
        view.OwnerId = p.OwnerId;
        view.InstantiationData = p.Values;
        view.TemplateName = p.Template;
        view.Spawned = true;
        // The id goes last because its setter registers an awake view at once, and registration
        // reads OwnerId to decide whether the view joins _owned.
        view.ViewId = p.ViewId;
    }

    private void Drop(string why)
    {
        DroppedPackets++;
        Log.Write($"Network: dropped a packet from the server: {why}.");
    }

    private NetMessageInfo InfoFor(int senderId, uint stampMs)
    {
        // Stamps are server milliseconds, so 12500 becomes 12.5 seconds before conversion to local
        // time.
        double ts = stampMs / 1000.0;
        return new NetMessageInfo(senderId, ts, _serverClock.ToLocal(ts));
    }

    private void ReceiveRpc(ref WireReader r)
    {
        int viewId = r.ReadVarInt(int.MaxValue);
        string name = _names.ReadName(ref r);
        int sender = r.ReadVarInt(int.MaxValue);
        uint stamp = r.ReadUInt32();
        _rpcArgs.Load(ref r);
        if (!r.AtEnd) throw new NetDecodeException("bytes after the arguments");
        // Looked up only after the whole packet is decoded, so malformed bytes are reported as
        // such even for an unknown view.
        if (!_views.TryGetValue(viewId, out var view) || view.IsDestroyRequested) { Drop($"'{name}' for unknown view {viewId}"); return; }
        view.Dispatch(name, _rpcArgs, InfoFor(sender, stamp));
    }

    private void ReceiveState(ref WireReader r)
    {
        ReceiveStateEntry(ref r);
        if (!r.AtEnd) throw new NetDecodeException("bytes after the state values");
    }

    /// <summary>States of several views, each read in turn; one for a view that is gone is dropped alone.</summary>
    private void ReceiveStateBundle(ref WireReader r)
    {
        if (r.AtEnd) throw new NetDecodeException("an empty state bundle");
        while (!r.AtEnd) ReceiveStateEntry(ref r);
    }

    /// <summary>Reliable packets of one flush, each read in turn; a malformed one is dropped alone.</summary>
    private void ReceiveReliableBundle(ref WireReader r)
    {
        if (r.AtEnd) throw new NetDecodeException("an empty reliable bundle");
        while (!r.AtEnd)
        {
            // Each entry has a length prefix, at most the bytes left, and gets its own reader. A
            // decoding error inside it therefore leaves r at the next entry, while a bad length
            // escapes the loop and drops the rest.
            var entry = new WireReader(r.ReadSpan(r.ReadVarInt(r.Remaining)));
            try
            {
                var kind = (PacketKind)entry.ReadByte();
                switch (kind)
                {
                    case PacketKind.RpcFromServer: ReceiveRpc(ref entry); break;
                    case PacketKind.Spawn: ReceiveSpawn(ref entry); break;
                    case PacketKind.Despawn: ReceiveDespawn(ref entry); break;
                    default: Drop($"packet kind {(byte)kind} in a reliable bundle"); break;
                }
            }
            catch (NetDecodeException ex)
            {
                Drop(ex.Message);
            }
        }
    }

    private void ReceiveStateEntry(ref WireReader r)
    {
        int viewId = r.ReadVarInt(int.MaxValue);
        uint stamp = r.ReadUInt32();
        int start = r.Position;
        // Skipping the values before any check moves r to the next entry, so an early return below
        // does not upset the rest of a bundle.
        int count = r.SkipValues();
        if (!_views.TryGetValue(viewId, out var view) || view.IsDestroyRequested) { Drop($"state for unknown view {viewId}"); return; }
        if (view.IsMine) { Drop($"state for own view {viewId}"); return; }
        // States travel unreliably and may arrive out of order: one older than the last read is stale.
        if (view.HasState && stamp < view.LastStateStamp) return;
        // Equal stamps pass: after 5000, a state stamped 4950 is ignored and another stamped 5000
        // is read.
        view.LastStateStamp = stamp;
        // The slice starts one past start to leave out the count byte, as the count is passed
        // separately.
        _stateReader.Load(r.Slice(start + 1, r.Position), count, InfoFor(view.OwnerId, stamp));
        view.ReceiveState(_stateReader, count);
    }

    private void ReceiveSpawn(ref WireReader r)
    {
        int viewId = r.ReadVarInt(int.MaxValue);
        int ownerId = r.ReadVarInt(int.MaxValue);
        string ownerTemplate = r.ReadString(NetLimits.MaxNameBytes);
        string proxyTemplate = r.ReadString(NetLimits.MaxNameBytes);
        var position = new Vector2(r.ReadFloat(), r.ReadFloat());
        uint stamp = r.ReadUInt32();
        var values = r.ReadValues();
        if (!r.AtEnd) throw new NetDecodeException("bytes after the spawn values");

        // With NetworkId 7, owner 7 gets the owner template; owner 3, or 0 for the server, gets
        // the proxy one.
        string templateName = ownerId != 0 && ownerId == NetworkId ? ownerTemplate : proxyTemplate;
        if (_views.ContainsKey(viewId)) { Drop($"spawn of view {viewId}, which exists"); return; }
        if (!Templates.TryGet(templateName, out var template)) { Drop($"spawn of unknown template '{templateName}'"); return; }

        var pending = new PendingSpawn(viewId, ownerId, templateName, values);
        // Must be set before Instantiate, since views adopt it as they wake, and cleared in the
        // finally so that a view created later cannot take it.
        _pendingSpawn = pending;
        SceneObject root;
        try
        {
            root = _host.Instantiate(template, position);
        }
        catch (Exception ex)
        {
            Log.Exception($"Network: template '{templateName}' failed", ex);
            return;
        }
        finally
        {
            _pendingSpawn = null;
        }
        var view = pending.Adopted;
        if (view == null)
        {
            // The template brought no view of its own. The pending spawn is already cleared, so
            // the added view cannot adopt it and gets the values directly.
            view = root.AddComponent<NetworkView>();
            if (pending.Adopted == null) Apply(view, pending);
        }
        RefreshOwned(view);
        var info = InfoFor(0, stamp);
        view.RaiseInstantiated(info);
        try { ObjectInstantiated?.Invoke(view); }
        catch (Exception ex) { Log.Exception("Network: instantiated handler", ex); }
    }

    private void ReceiveDespawn(ref WireReader r)
    {
        int viewId = r.ReadVarInt(int.MaxValue);
        if (!r.AtEnd) throw new NetDecodeException("bytes after the view id");
        if (!_views.TryGetValue(viewId, out var view)) { Drop($"destroy of unknown view {viewId}"); return; }
        // Unregistered before the callbacks, so FindView no longer returns the view while they
        // run.
        Unregister(view);
        view.RaiseDestroyedByServer(InfoFor(0, 0));
        try { ObjectDestroyed?.Invoke(view); }
        catch (Exception ex) { Log.Exception("Network: destroyed handler", ex); }
        // The view may sit on a child object, so the whole hierarchy goes from its root.
        SceneObject.Destroy(view.SceneObject.Transform.Root.SceneObject);
    }

    /// <summary>Sends the states that are due; true when at least one went.</summary>
    private bool SendStates()
    {
        bool sent = false;
        double now = _host.Time.RealtimeSinceStartup;
        for (int i = 0; i < _owned.Count; i++)
        {
            var view = _owned[i];
            if (view.IsDestroyRequested || !view.IsActiveAndEnabled || view.SendRate <= 0) continue;
            if (now < view.NextStateTime) continue;
            // Keep the cadence steady, but never try to catch up a backlog after a stall.
            double interval = 1.0 / view.SendRate;
            // At 20 states a second the interval is 0.05. Due at 1.00 and run at 1.01, the next is
            // 1.05; run at 3.00 after a stall, this gives 2.95, which the next line moves to 3.05.
            view.NextStateTime = Math.Max(view.NextStateTime + interval, now - interval);
            if (view.NextStateTime <= now) view.NextStateTime = now + interval;
            // Refreshes Streamed if components changed. The next time is already set, so a view
            // with nothing to write, or whose writer throws, waits a full interval before another
            // try.
            view.Bind();
            if (view.Streamed.Count == 0) continue;
            _stateWriter.Reset();
            try
            {
                for (int s = 0; s < view.Streamed.Count; s++) view.Streamed[s].WriteState(_stateWriter);
            }
            catch (Exception ex)
            {
                Log.Exception($"Network: state writer of view {view.ViewId}", ex);
                continue;
            }
            if (_stateWriter.Count == 0) continue;
            // Filled only after the writers have run, because a WriteState that sends a message
            // would reset this same buffer.
            _out.Reset();
            _out.WriteByte((byte)PacketKind.State);
            _out.WriteVarUInt((uint)view.ViewId);
            _out.WriteUInt32(StampMs);
            _out.WriteByte((byte)_stateWriter.Count);
            _out.WriteBytes(_stateWriter.Writer.Span);
            // Unreliable rather than sequenced: the server orders states by their stamps itself.
            _peer!.Send(_out.Buffer, 0, _out.Length, DeliveryMethod.Unreliable);
            sent = true;
        }
        return sent;
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader reader)
    {
        // Ignores packets from a peer other than the current connection's.
        if (peer != _peer) return;
        int size = reader.AvailableBytes;
        if (size > NetLimits.MaxPacketBytes) { Drop($"{size} bytes is over the limit"); return; }
        try
        {
            var r = new WireReader(reader.RawData.AsSpan(reader.Position, size));
            var kind = (PacketKind)r.ReadByte();
            if (State != NetClientState.Connected && kind != PacketKind.Welcome) { Drop($"{kind} before the welcome"); return; }
            switch (kind)
            {
                case PacketKind.Welcome: ReceiveWelcome(ref r); break;
                case PacketKind.RpcFromServer: ReceiveRpc(ref r); break;
                case PacketKind.StateFromServer: ReceiveState(ref r); break;
                case PacketKind.StateBundle: ReceiveStateBundle(ref r); break;
                case PacketKind.ReliableBundle: ReceiveReliableBundle(ref r); break;
                case PacketKind.Spawn: ReceiveSpawn(ref r); break;
                case PacketKind.Despawn: ReceiveDespawn(ref r); break;
                case PacketKind.TimeReply: ReceiveTimeReply(ref r); break;
                default: Drop($"unknown packet kind {(byte)kind}"); break;
            }
        }
        catch (NetDecodeException ex)
        {
            Drop(ex.Message);
        }
    }

    private void ReceiveWelcome(ref WireReader r)
    {
        int id = r.ReadVarInt(int.MaxValue);
        double serverTime = r.ReadDouble();
        var names = NetNameTable.ReadTable(ref r);
        if (!r.AtEnd) throw new NetDecodeException("bytes after the welcome");
        // Everything is decoded before any field changes, so a malformed or repeated welcome
        // leaves the connection as it was.
        if (State == NetClientState.Connected) { Drop("a second welcome"); return; }
        _names = names;
        NetworkId = id;
        _serverClock.Seed(serverTime, _clock.Now);
        State = NetClientState.Connected;
        // Zeroing both makes the next EndFrame send a time request at once and restarts the
        // opening burst of five.
        _timeSyncsSent = 0;
        _nextTimeSync = 0;
        // Views registered before the welcome were compared with NetworkId 0 and counted as not
        // owned, so ownership is worked out again.
        foreach (var v in _views.Values) RefreshOwned(v);
        try { Connected?.Invoke(); }
        catch (Exception ex) { Log.Exception("Network: connected handler", ex); }
    }

    private void ReceiveTimeReply(ref WireReader r)
    {
        double sent = r.ReadDouble();
        double serverTime = r.ReadDouble();
        if (!r.AtEnd) throw new NetDecodeException("bytes after the time reply");
        double now = _clock.Now;
        // The first value is this client's own clock reading, echoed from SendTimeRequest, so it
        // cannot exceed now in a genuine reply. Sent at 10.00 and answered at 10.08, the round
        // trip is 0.08 seconds.
        if (sent > now) { Drop("a time reply from the future"); return; }
        _serverClock.AddSample(sent, serverTime, now);
    }
}
