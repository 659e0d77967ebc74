using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Hosting;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Client;

/// <summary>The client's connection state.</summary>
public enum NetClientState
{
    Disconnected,
    Connecting,
    Connected,
}

/// <summary>
/// The client end, plugged into the engine's frame: the transport receives on its own threads and
/// queues what arrives; BeginFrame polls that queue on the main thread, so every connection event,
/// message, state and instantiation reaches the game inside the frame loop. States of owned views
/// and clock samples are sent at the end of the frame.
/// </summary>
public sealed partial class NetworkClient : IEngineSystem, IDisposable
{
    private readonly EngineHost _host;
    private readonly LiteNetManager _manager;
    private readonly NetClock _clock = new();
    private readonly ServerClock _serverClock = new();
    private readonly WireWriter _out = new(512);
    private NetNameTable _names = new();
    private LiteNetPeer? _peer;
    private const double TimeSyncGrace = 0.25;
    private double _nextTimeSync;
    private int _timeSyncsSent;
    private bool _disposed;
    private double _lastFlush = -1;
    private bool _manualRunning;

    public NetworkClient(EngineHost host)
    {
        _host = host;
        _manager = new LiteNetManager(new Listener(this))
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            EnableStatistics = true,
        };
        host.AddSystem(this);
    }

    public int Order => -100;

    public EngineHost Host => _host;

    public NetClientState State { get; private set; }

    /// <summary>True once the server has accepted the login and sent the network id.</summary>
    public bool IsConnected => State == NetClientState.Connected;

    /// <summary>This client's id on the server; 0 while not connected.</summary>
    public int NetworkId { get; private set; }

    /// <summary>Mean round trip to the server in milliseconds.</summary>
    public int AveragePing => (int)Math.Round(_serverClock.AverageRoundTrip * 1000.0);

    /// <summary>Local network time in seconds: monotonic, from this client's creation.</summary>
    public double LocalTime => _clock.Now;

    /// <summary>The server's time as this client estimates it; monotonic.</summary>
    public double ServerTime => _serverClock.ServerTimeAt(_clock.Now);

    /// <summary>
    /// Runs the transport on the frame loop with no threads of its own (the default): packets are read
    /// in BeginFrame and what the frame sent leaves at EndFrame, merged into as few datagrams as fit.
    /// A frame that stalls past the server's time-out loses the connection; the threaded transport
    /// (false) keeps it alive through such stalls. Read when the transport first starts, at Connect.
    /// </summary>
    public bool ManualTransport { get; set; } = true;

    /// <summary>Seconds between clock samples once the first few are taken.</summary>
    public double TimeSyncInterval { get; set; } = 1.0;

    public NetworkTemplates Templates { get; } = new();

    /// <summary>Raised when the server has accepted this client.</summary>
    public event Action? Connected;

    /// <summary>Raised when a connection attempt fails or a connection ends, with the reason and any server code.</summary>
    public event Action<NetDisconnectInfo>? Disconnected;

    /// <summary>Bytes sent and received by this client, transport headers included.</summary>
    public long BytesSent => _manager.Statistics.BytesSent;

    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>Connects with the login values and password; the answer arrives as Connected or Disconnected.</summary>
    public void Connect(string address, int port, LoginValues login, string password = "")
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (State != NetClientState.Disconnected) throw new InvalidOperationException($"Already {State}.");
        if (!_manager.IsRunning)
        {
            if (!_manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, ManualTransport))
                throw new SocketException((int)SocketError.AddressNotAvailable);
            _manualRunning = ManualTransport;
        }
        _out.Reset();
        LoginCodec.Write(_out, login, password);
        State = NetClientState.Connecting;
        _peer = _manager.Connect(NetUtils.MakeEndPoint(address, port), _out.Span);
        if (_peer == null)
        {
            State = NetClientState.Disconnected;
            RaiseDisconnected(new NetDisconnectInfo(NetDisconnectReason.ConnectionFailed));
        }
    }

    /// <summary>Closes the connection; Disconnected follows with reason Local.</summary>
    public void Disconnect()
    {
        if (_peer != null) _manager.DisconnectPeer(_peer);
    }

    public void BeginFrame() => _manager.PollEvents();

    public void EndFrame()
    {
        if (State == NetClientState.Connected)
        {
            double now = _clock.Now;
            bool stateSent = SendStates();
            // A due time request waits (a little) for a frame that sends a state, so that both leave in one
            // datagram and the answer goes back with the states the server forwards on the same beat.
            if (now >= _nextTimeSync && (stateSent || _timeSyncsSent < 5 || now >= _nextTimeSync + TimeSyncGrace)) SendTimeRequest(now);
        }
        if (_manualRunning && _manager.IsRunning) FlushTransport();
    }

    private void FlushTransport()
    {
        double now = _clock.Now;
        double elapsedMs = _lastFlush < 0 ? 0 : (now - _lastFlush) * 1000.0;
        _lastFlush = now;
        _manager.ManualUpdate((float)elapsedMs);
    }

    private void SendTimeRequest(double now)
    {
        _out.Reset();
        _out.WriteByte((byte)PacketKind.TimeRequest);
        _out.WriteDouble(now);
        _peer!.Send(_out.Buffer, 0, _out.Length, DeliveryMethod.Unreliable);
        // A quick burst first so that ping and server time settle within the first second.
        _timeSyncsSent++;
        _nextTimeSync = now + (_timeSyncsSent < 5 ? 0.1 : TimeSyncInterval);
    }

    private uint StampMs => (uint)Math.Max(0, ServerTime * 1000.0);

    internal bool SendRpc(NetworkView view, string name, Delivery delivery, object?[] args)
    {
        if (State != NetClientState.Connected || _peer == null)
        {
            Log.Write($"Network: '{name}' on view {view.ViewId} not sent: not connected.");
            return false;
        }
        _out.Reset();
        _out.WriteByte((byte)PacketKind.Rpc);
        _out.WriteVarUInt((uint)view.ViewId);
        _names.WriteName(_out, name);
        _out.WriteUInt32(StampMs);
        _out.WriteValues(args);
        _peer.Send(_out.Buffer, 0, _out.Length, delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        return true;
    }

    /// <summary>Sends bytes as they are, as a packet of this connection (the fuzz benchmark's way in).</summary>
    internal void SendRaw(ReadOnlySpan<byte> packet, bool reliable)
    {
        if (_peer == null || State != NetClientState.Connected) return;
        _peer.Send(packet.ToArray(), 0, packet.Length, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    private void RaiseDisconnected(NetDisconnectInfo info)
    {
        try { Disconnected?.Invoke(info); }
        catch (Exception ex) { Log.Exception("Network: disconnected handler", ex); }
    }

    private void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return;
        bool wasConnected = State == NetClientState.Connected;
        int code = 0;
        bool hasCode = info.AdditionalData != null && info.AdditionalData.AvailableBytes >= 4;
        if (hasCode) code = info.AdditionalData!.GetInt();
        var reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => NetDisconnectReason.Refused,
            DisconnectReason.RemoteConnectionClose when hasCode => NetDisconnectReason.Kicked,
            DisconnectReason.RemoteConnectionClose => NetDisconnectReason.RemoteClosed,
            DisconnectReason.DisconnectPeerCalled => NetDisconnectReason.Local,
            DisconnectReason.Timeout when !wasConnected => NetDisconnectReason.ConnectionFailed,
            DisconnectReason.Timeout => NetDisconnectReason.Timeout,
            DisconnectReason.ConnectionFailed => NetDisconnectReason.ConnectionFailed,
            _ => NetDisconnectReason.NetworkError,
        };
        _peer = null;
        State = NetClientState.Disconnected;
        NetworkId = 0;
        RaiseDisconnected(new NetDisconnectInfo(reason, code));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _manager.Stop(true);
        _host.RemoveSystem(this);
    }

    private sealed class Listener : ILiteNetEventListener
    {
        private readonly NetworkClient _c;

        public Listener(NetworkClient c) => _c = c;

        public void OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();
        public void OnPeerConnected(LiteNetPeer peer) { }
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => _c.OnPeerDisconnected(peer, disconnectInfo);
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) => _c.OnReceive(peer, reader);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Write($"Network: socket error {socketError} with {endPoint}.");
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    }
}
