/*
 * Takes in what peers send and passes their states on to other peers. OnReceive applies the flood,
 * connection and size checks, then hands the packet to the method for its kind, where a failed
 * check drops it through Dropped and LogDrop. Messages run a view's handler; states are queued per
 * peer and leave when FlushStates runs; time requests are answered at once. The reader, the
 * forward buffer and the message object are shared by successive packets, so their contents hold
 * only until the next use.
 */
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Server;

public sealed partial class NetworkServer
{
    private readonly StateReader _stateReader = new();
    private readonly WireWriter _forward = new(256);
    /// <summary>
    /// Holds the peers whose BundleQueued flag is set, each once, so a flush visits only those with
    /// states waiting.
    /// </summary>
    private readonly List<ServerPeer> _bundled = new();
    private NetMessage _message = new();

    /// <summary>Packets dropped by the checks since start (malformed, unknown, unauthorised).</summary>
    public int DroppedPackets { get; private set; }

    /// <summary>Drop lines logged per peer and second; a peer sending garbage must not turn the log into its amplifier.</summary>
    private const int DropLinesPerSecond = 10;

    /// <summary>
    /// Counts a dropped packet; true when its line is to be logged. Callers build the line only then, so a
    /// peer sending garbage costs a counter, not a formatted text, per packet.
    /// </summary>
    private bool Dropped(ServerPeer from)
    {
        // Counted before the log limit is applied, so the total includes drops that get no line.
        DroppedPackets++;
        double now = _clock.Now;
        // The window is renewed only by a drop, so the summary of unlogged drops waits for the
        // next one. With 25 drops in one window, 10 get a line, 15 are counted, and the first drop
        // a second or more after the window began writes the summary.
        if (now - from.DropWindowStart >= 1.0)
        {
            if (from.DropsUnlogged > 0) _log.Write($"Network server: dropped {from.DropsUnlogged} more packets from {from} in the last second.");
            from.DropWindowStart = now;
            from.DropsLogged = 0;
            from.DropsUnlogged = 0;
        }
        if (from.DropsLogged < DropLinesPerSecond)
        {
            from.DropsLogged++;
            return true;
        }
        from.DropsUnlogged++;
        return false;
    }

    private void LogDrop(ServerPeer from, string why) => _log.Write($"Network server: dropped a packet from {from}: {why}.");

    /// <summary>
    /// For fixed reasons only: a caller with an interpolated reason tests Dropped itself, so that
    /// the text is not built when no line is due.
    /// </summary>
    private void Drop(ServerPeer from, string why)
    {
        if (Dropped(from)) LogDrop(from, why);
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (peer.Tag is not ServerPeer sp) return;
        // A limit of 0 or less turns the flood check off. Setting IsFlooding before the disconnect
        // means the peer is counted, logged and kicked once; its later packets end at the test
        // below.
        if (_options.MaxPacketsPerSecond > 0 && !sp.IsFlooding && sp.CountPacket(_clock.Now) > _options.MaxPacketsPerSecond)
        {
            sp.IsFlooding = true;
            DroppedPackets++;
            _log.Write($"Network server: kicked {sp}: more than {_options.MaxPacketsPerSecond} packets a second.");
            Disconnect(sp.NetworkId, _options.FloodCode);
        }
        if (sp.IsFlooding) return;
        if (!sp.Confirmed) Confirm(sp);
        // Tested after Confirm, so that a peer no longer connected by then has nothing processed.
        if (!sp.IsConnected) return;
        int size = reader.AvailableBytes;
        if (size > NetLimits.MaxPacketBytes)
        {
            if (Dropped(sp)) LogDrop(sp, $"{size} bytes is over the limit");
            return;
        }
        // Everything a peer sends is checked without exceptions: garbage is dropped at the cost of the
        // checks alone, however much of it comes.
        var r = new WireReader(reader.RawData.AsSpan(reader.Position, size));
        if (!r.TryReadByte(out byte kind))
        {
            Drop(sp, "an empty packet");
            return;
        }
        switch ((PacketKind)kind)
        {
            case PacketKind.Rpc: ReceiveRpc(sp, ref r, method); break;
            case PacketKind.State: ReceiveState(sp, ref r); break;
            case PacketKind.TimeRequest: ReceiveTimeRequest(sp, ref r); break;
            default:
                if (Dropped(sp)) LogDrop(sp, $"unknown packet kind {kind}");
                break;
        }
    }

    /// <summary>A client's timestamp, held to the last few seconds so that no client can stamp the future.</summary>
    private uint ClampStamp(uint stamp)
    {
        // With now at 20000, a stamp of 21000 becomes 20000, one of 12000 becomes 15000, and one
        // of 18000 stays.
        uint now = NowMs;
        if (stamp > now) return now;
        if (now - stamp > 5000) return now - 5000 > now ? 0 : now - 5000;
        return stamp;
    }

    private void ReceiveRpc(ServerPeer sp, ref WireReader r, DeliveryMethod method)
    {
        // The reads must follow the order in which the fields were written: view id, name, stamp.
        // A bad name may leave Fault null, hence the fallback text.
        if (!r.TryReadVarInt(int.MaxValue, out int viewId) || !_names.TryReadName(ref r, out string name) || !r.TryReadUInt32(out uint sent))
        {
            if (Dropped(sp)) LogDrop(sp, "message header: " + (r.Fault ?? "bad message name"));
            return;
        }
        uint stamp = ClampStamp(sent);
        // One message object serves message after message, unless a handler kept the last one.
        if (_message.IsKept) _message = new NetMessage();
        var msg = _message;
        // Arguments are decoded before the view is looked up, into the message's own storage; a
        // packet dropped later leaves them there to be overwritten by the next load.
        if (!msg.Arguments.TryLoad(ref r))
        {
            if (Dropped(sp)) LogDrop(sp, $"'{name}': {r.Fault}");
            return;
        }
        if (!r.AtEnd)
        {
            if (Dropped(sp)) LogDrop(sp, $"'{name}': bytes after the arguments");
            return;
        }

        if (!_views.TryGetValue(viewId, out var view))
        {
            if (Dropped(sp)) LogDrop(sp, $"'{name}' for unknown view {viewId}");
            return;
        }
        if (!view.IsSeenBy(sp.NetworkId))
        {
            if (Dropped(sp)) LogDrop(sp, $"'{name}' for {view}, which it does not have");
            return;
        }
        if (!view.TryGetHandler(name, out var handler))
        {
            if (Dropped(sp)) LogDrop(sp, $"no handler '{name}' on {view}");
            return;
        }
        // Kinds must match in number and order before the handler runs, so a handler can read its
        // arguments by index with the types it declared.
        if (!handler.Signature.AsSpan().SequenceEqual(msg.Arguments.Kinds))
        {
            if (Dropped(sp)) LogDrop(sp, $"'{name}' on {view}: {NetSignature.Mismatch(handler.Signature, msg.Arguments.Kinds)}");
            return;
        }

        // Milliseconds become seconds, 12500 giving 12.5. The receiver is the server itself, so
        // the same value serves as server time and local time.
        double ts = stamp / 1000.0;
        var delivery = method == DeliveryMethod.Unreliable ? Delivery.Unreliable : Delivery.Reliable;
        msg.Begin(view, sp, name, new NetMessageInfo(sp.NetworkId, ts, ts), delivery);
        // An exception in a handler is logged and goes no further. The finally block ends the
        // message's readable period either way; from then on only a message whose Args were read
        // can still be used.
        try { handler.Handle(msg); }
        catch (Exception ex) { LogException($"Network server: handler '{name}' on {view}", ex); }
        finally { msg.EndHandler(); }
    }

    private void ReceiveState(ServerPeer sp, ref WireReader r)
    {
        if (!r.TryReadVarInt(int.MaxValue, out int viewId) || !r.TryReadUInt32(out uint sent))
        {
            if (Dropped(sp)) LogDrop(sp, "state header: " + r.Fault);
            return;
        }
        uint stamp = ClampStamp(sent);
        // Marks where the value count begins, so the encoded values can be sliced out and
        // forwarded without encoding them again.
        int valuesStart = r.Position;
        if (!r.TrySkipValues(out int count))
        {
            if (Dropped(sp)) LogDrop(sp, "state values: " + r.Fault);
            return;
        }
        if (!r.AtEnd)
        {
            Drop(sp, "bytes after the state values");
            return;
        }
        if (!_views.TryGetValue(viewId, out var view))
        {
            if (Dropped(sp)) LogDrop(sp, $"state for unknown view {viewId}");
            return;
        }
        if (view.OwnerId != sp.NetworkId)
        {
            if (Dropped(sp)) LogDrop(sp, $"state for {view}, which it does not own");
            return;
        }
        // States travel unreliably and may arrive out of order: one older than the last is stale.
        if (view.HasStateStamp && stamp < view.LastStateStamp) return;
        // Recorded before the listener is asked, so a refused state still makes older ones stale.
        // An equal stamp passes the test above.
        view.HasStateStamp = true;
        view.LastStateStamp = stamp;

        var values = r.Slice(valuesStart, r.Position);
        if (view.HasStateListener)
        {
            double ts = stamp / 1000.0;
            // The slice starts with the count byte; the listener's reader gets the count
            // separately, so that byte is skipped here but kept in what is forwarded.
            _stateReader.Load(values[1..], count, new NetMessageInfo(sp.NetworkId, ts, ts));
            bool accepted;
            try { accepted = view.RaiseState(_stateReader); }
            catch (NetDecodeException ex) { Drop(sp, $"state for {view}: {ex.Message}"); return; }
            catch (Exception ex) { LogException($"Network server: state listener of {view}", ex); return; }
            if (!accepted)
            {
                if (Dropped(sp)) LogDrop(sp, $"state for {view} refused by its listener");
                return;
            }
        }

        // Filled only after the listener has returned, because SendState writes to this same
        // buffer. The stamp written is the clamped one, not the one the client sent.
        _forward.Reset();
        _forward.WriteVarUInt((uint)view.Id);
        _forward.WriteUInt32(stamp);
        _forward.WriteBytes(values);
        QueueStateForAudience(view, sp.NetworkId, _forward.Span);
    }

    private void QueueStateForAudience(ServerView view, int ownerId, ReadOnlySpan<byte> entry)
    {
        // A scene view goes to all peers, an instantiated one to its observers. The owner is left
        // out since the state came from it; SendState passes 0, the server's id.
        if (view.IsScene)
        {
            foreach (var p in _peers.Values)
                if (p.NetworkId != ownerId) QueueState(p, entry);
            return;
        }
        foreach (int id in view.ObserverSet)
            if (id != ownerId && _peers.TryGetValue(id, out var p)) QueueState(p, entry);
    }

    /// <summary>Adds a state to the peer's bundle; a bundle that would outgrow one datagram goes out first.</summary>
    private void QueueState(ServerPeer p, ReadOnlySpan<byte> entry)
    {
        var w = p.StateBundle;
        // The first state since a flush enlists the peer and starts the bundle with its kind byte.
        // Later ones are appended until the limit: with 1000 bytes allowed, 950 queued and an
        // entry of 80, the 950 are sent and the entry opens a new bundle.
        if (!p.BundleQueued)
        {
            p.BundleQueued = true;
            _bundled.Add(p);
            w.Reset();
            w.WriteByte((byte)PacketKind.StateBundle);
        }
        else if (w.Length + entry.Length > p.Transport.GetMaxSinglePacketSize(DeliveryMethod.Unreliable))
        {
            p.Transport.Send(w.Buffer, 0, w.Length, DeliveryMethod.Unreliable);
            w.Reset();
            w.WriteByte((byte)PacketKind.StateBundle);
        }
        w.WriteBytes(entry);
    }

    /// <summary>Sends each peer the states forwarded to it since the last flush, in one packet.</summary>
    private void FlushStates()
    {
        for (int i = 0; i < _bundled.Count; i++)
        {
            var p = _bundled[i];
            p.BundleQueued = false;
            // A length of 1 is the kind byte alone. A peer that disconnected after queueing gets
            // nothing, but its flag and buffer are still reset.
            if (p.IsConnected && p.StateBundle.Length > 1)
                p.Transport.Send(p.StateBundle.Buffer, 0, p.StateBundle.Length, DeliveryMethod.Unreliable);
            p.StateBundle.Reset();
        }
        _bundled.Clear();
    }

    private void ReceiveTimeRequest(ServerPeer sp, ref WireReader r)
    {
        if (!r.TryReadDouble(out double clientTime) || !r.AtEnd)
        {
            Drop(sp, "a malformed time request");
            return;
        }
        // The client's time goes back unchanged, so the client can subtract it from its receive
        // time to get the round trip.
        _out.Reset();
        _out.WriteByte((byte)PacketKind.TimeReply);
        _out.WriteDouble(clientTime);
        _out.WriteDouble(_clock.Now);
        sp.Transport.Send(_out.Buffer, 0, _out.Length, DeliveryMethod.Unreliable);
    }
}
