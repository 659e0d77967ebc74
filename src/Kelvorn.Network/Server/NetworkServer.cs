using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Server;

/// <summary>
/// The server end: accepts or refuses logins, keeps peers and views, dispatches client messages to view
/// handlers, forwards state streams and instantiates templates on clients. It runs on whatever thread
/// calls Poll: every event and handler runs inside Poll, so a plain tick loop needs no locks.
/// </summary>
public sealed partial class NetworkServer : IDisposable
{
    /// <summary>The first id handed to instantiated views; lower ids are for scene views.</summary>
    public const int FirstInstantiatedViewId = 1000;

    private readonly ServerOptions _options;
    private readonly IServerLog _log;
    private readonly LiteNetManager _manager;
    private readonly NetClock _clock = new();
    private readonly NetNameTable _names;
    private readonly Dictionary<int, ServerPeer> _peers = new();
    private readonly WireWriter _out = new(1024);
    private int _nextNetworkId = 1;
    private long _lastUpdate;
    private LoginValues? _accepting;

    /// <param name="log">Where refusals, dropped packets and handler faults are written; standard error when null.</param>
    public NetworkServer(ServerOptions? options = null, IServerLog? log = null)
    {
        _options = options ?? new ServerOptions();
        _log = log ?? ConsoleServerLog.Instance;
        ThrottledTransportLog.Install();
        _names = new NetNameTable(_options.MessageNames);
        _manager = new LiteNetManager(new Listener(this))
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = false,
            EnableStatistics = true,
            UpdateTime = _options.TransportUpdateMs,
            // A slow tick must still drain what a full server receives between two polls.
            MaxPacketPerManualReceive = 8192,
            // A full zone keeps thousands of packets in flight (reliable ones until acknowledged): a pool
            // that holds them all means no packet is allocated once warm.
            PacketPoolSize = _options.PacketPoolSize,
            // Datagrams of 1,164 bytes (1,192 with the IP and UDP headers) still cross any path that carries
            // IPv6's minimum of 1,280 without being split, and a full zone's states for one peer need a
            // quarter fewer of them than at the transport's starting size.
            MtuOverride = 1164,
        };
    }

    private void LogException(string context, Exception ex) => _log.Write($"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    /// <summary>Decides on each login; accepts all when unset.</summary>
    public Func<LoginRequest, LoginDecision>? LoginHandler { get; set; }

    /// <summary>Raised once an accepted peer, sent its network id, has answered with a packet of its own.</summary>
    public event Action<ServerPeer>? PeerConnected;

    public event Action<ServerPeer, NetDisconnectInfo>? PeerDisconnected;

    /// <summary>Server time in seconds: monotonic, from the server's start.</summary>
    public double Time => _clock.Now;

    public int Port => _manager.LocalPort;

    public bool IsRunning => _manager.IsRunning;

    public IReadOnlyCollection<ServerPeer> Peers => _peers.Values;

    public NetNameTable Names => _names;

    /// <summary>Bytes sent and received by the whole server, transport headers included.</summary>
    public long BytesSent => _manager.Statistics.BytesSent;

    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>Starts listening; port 0 picks a free one. Returns the port.</summary>
    public int Start(int port = 0)
    {
        var address = _options.BindAddress;
        if (!address.Equals(IPAddress.Any) && !IPAddress.IsLoopback(address) && !IsLocalAddress(address))
            throw new IOException($"udp {address}: not an address of this machine.");
        if (!_manager.Start(address, IPAddress.IPv6Any, port, _options.ManualTransport))
            throw new IOException($"udp {address}:{port}: the port is in use.");
        return _manager.LocalPort;
    }

    private static bool IsLocalAddress(IPAddress address)
    {
        try
        {
            return System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Any(a => a.Address.Equals(address));
        }
        catch (System.Net.NetworkInformation.NetworkInformationException) { return true; } // can't tell: let the bind say
    }

    /// <summary>
    /// Handles everything received since the last call. Once TransportUpdateMs have passed since the
    /// last flush it also sends what came of it: the states forwarded meanwhile go to each peer as one
    /// packet, so do the reliable packets queued meanwhile, and a manual transport sends its queues
    /// (merged per peer) and resends.
    /// </summary>
    public void Poll()
    {
        _manager.PollEvents();
        if (!_options.ManualTransport)
        {
            FlushReliableQueues();
            FlushStates();
            return;
        }
        long now = Stopwatch.GetTimestamp();
        double elapsedMs = _lastUpdate == 0 ? 0 : Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds;
        // A millisecond of slack so that a tick as long as the period does not skip every other flush.
        if (_lastUpdate != 0 && elapsedMs < _options.TransportUpdateMs - 1) return;
        _lastUpdate = now;
        FlushReliableQueues();
        FlushStates();
        _manager.ManualUpdate((float)elapsedMs);
    }

    public ServerPeer? GetPeer(int networkId) => _peers.GetValueOrDefault(networkId);

    /// <summary>Closes a peer's connection with a code its client sees.</summary>
    public void Disconnect(int networkId, int code)
    {
        if (!_peers.TryGetValue(networkId, out var p)) return;
        FlushReliable(p); // what was sent before the disconnect goes ahead of it, as it did before
        var data = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data, code);
        _manager.DisconnectPeer(p.Transport, data);
    }

    public void Stop() => _manager.Stop(true);

    public void Dispose() => Stop();

    private uint NowMs => (uint)(_clock.Now * 1000.0);

    private static DeliveryMethod Method(Delivery d) => d == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        LoginValues values;
        string password;
        try
        {
            var data = request.Data;
            var r = new WireReader(data.RawData.AsSpan(data.Position, data.AvailableBytes));
            (values, password) = LoginCodec.Read(ref r);
        }
        catch (NetDecodeException ex)
        {
            _log.Write($"Network server: refused {request.RemoteEndPoint}: bad login packet ({ex.Message}).");
            request.RejectForce();
            return;
        }

        if (_peers.Count >= _options.MaxPeers)
        {
            Refuse(request, _options.FullCode);
            return;
        }

        LoginDecision decision;
        try
        {
            decision = LoginHandler?.Invoke(new LoginRequest(request.RemoteEndPoint, values, password)) ?? LoginDecision.Accept;
        }
        catch (Exception ex)
        {
            LogException("Network server: login handler", ex);
            request.RejectForce();
            return;
        }
        if (!decision.Accepted)
        {
            Refuse(request, decision.Code);
            return;
        }

        // A manual transport raises the connected event inside Accept, before it returns the peer.
        _accepting = values;
        LiteNetPeer? peer;
        try { peer = request.Accept(); }
        finally { _accepting = null; }
        if (peer != null && peer.Tag == null) Adopt(peer, values);
    }

    private ServerPeer Adopt(LiteNetPeer peer, LoginValues values)
    {
        var sp = new ServerPeer(_nextNetworkId++, peer, values);
        peer.Tag = sp;
        _peers[sp.NetworkId] = sp;
        return sp;
    }

    private static void Refuse(LiteConnectionRequest request, int code)
    {
        var data = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data, code);
        request.Reject(data);
    }

    private void OnPeerConnected(LiteNetPeer peer)
    {
        if (peer.Tag is not ServerPeer sp)
        {
            if (_accepting == null) return;
            sp = Adopt(peer, _accepting);
        }
        _out.Reset();
        _out.WriteByte((byte)PacketKind.Welcome);
        _out.WriteVarUInt((uint)sp.NetworkId);
        _out.WriteDouble(_clock.Now);
        _names.WriteTable(_out);
        peer.Send(_out.Buffer, 0, _out.Length, DeliveryMethod.ReliableOrdered);
        SendExistingViews(sp);
        // The game hears of the peer on its first packet (the client's answer to the welcome), not here: an
        // accept answers a single datagram, which anyone can send from any address.
    }

    /// <summary>The first packet of an accepted peer: the round trip is made, the game may take the peer.</summary>
    private void Confirm(ServerPeer sp)
    {
        sp.Confirmed = true;
        try { PeerConnected?.Invoke(sp); }
        catch (Exception ex) { LogException("Network server: peer-connected handler", ex); }
    }

    private void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPeer sp) return;
        sp.IsConnected = false;
        _peers.Remove(sp.NetworkId);
        foreach (var v in _views.Values) v.ObserverSet.Remove(sp.NetworkId);
        if (!sp.Confirmed) return; // the game never heard of it
        var reason = info.Reason switch
        {
            DisconnectReason.Timeout => NetDisconnectReason.Timeout,
            DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.Local,
            DisconnectReason.RemoteConnectionClose => NetDisconnectReason.RemoteClosed,
            _ => NetDisconnectReason.NetworkError,
        };
        try { PeerDisconnected?.Invoke(sp, new NetDisconnectInfo(reason)); }
        catch (Exception ex) { LogException("Network server: peer-disconnected handler", ex); }
    }

    private sealed class Listener : ILiteNetEventListener
    {
        private readonly NetworkServer _s;

        public Listener(NetworkServer s) => _s = s;

        public void OnConnectionRequest(LiteConnectionRequest request) => _s.OnConnectionRequest(request);
        public void OnPeerConnected(LiteNetPeer peer) => _s.OnPeerConnected(peer);
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => _s.OnPeerDisconnected(peer, disconnectInfo);
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) => _s.OnReceive(peer, reader, deliveryMethod);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => _s._log.Write($"Network server: socket error {socketError} with {endPoint}.");
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    }
}
