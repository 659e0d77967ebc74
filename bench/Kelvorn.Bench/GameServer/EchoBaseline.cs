using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Kelvorn.Bench.GameServer;

/// <summary>
/// The plain way to do the game server's fan-out: a LiteNetLib server that sends every packet a client
/// sends to every other client, with the same delivery, on the same kind of tick (transport run by the
/// tick, flushed every 15 ms). No login check, no views, no bundling, no rules.
/// </summary>
internal sealed class EchoServer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    private readonly List<LiteNetPeer> _peers = new();
    private readonly byte[] _buffer = new byte[2048];
    private long _lastFlush;

    public EchoServer()
    {
        _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, UpdateTime = 15, MaxPacketPerManualReceive = 8192, PacketPoolSize = 16384 };
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0, true);
    }

    public int Port => _manager.LocalPort;

    public void Tick()
    {
        _manager.PollEvents();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = _lastFlush == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(_lastFlush, now).TotalMilliseconds;
        if (_lastFlush != 0 && ms < 14) return;
        _lastFlush = now;
        _manager.ManualUpdate((float)ms);
    }

    public void OnConnectionRequest(LiteConnectionRequest request) => request.Accept();
    public void OnPeerConnected(LiteNetPeer peer) => _peers.Add(peer);
    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => _peers.Remove(peer);

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        int n = reader.AvailableBytes;
        reader.GetBytes(_buffer, n);
        for (int i = 0; i < _peers.Count; i++)
            if (_peers[i] != peer) _peers[i].Send(_buffer, 0, n, deliveryMethod);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    public void Dispose() => _manager.Stop(true);
}

/// <summary>An echo client of the same shape as a game bot: a 34-byte state (the size of a fighter state) at 20 Hz and three small reliable messages a second.</summary>
internal sealed class EchoBot : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    private readonly Deliveries _counts;
    private readonly byte[] _state = new byte[34];
    private readonly byte[] _message = new byte[16];
    private LiteNetPeer? _peer;
    private double _t, _nextState, _nextMessage;

    public EchoBot(Deliveries counts, int index)
    {
        _counts = counts;
        // Each at its own phase of the state period, as the game bots.
        _nextState = index % 10 * 0.005;
        _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, EnableStatistics = true };
        _manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, true);
    }

    public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;

    public long BytesReceived => _manager.Statistics.BytesReceived;

    public void Connect(int port) => _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), "echo");

    public void Step(double dt)
    {
        _manager.PollEvents();
        _t += dt;
        if (Connected)
        {
            if (_t >= _nextState) { _nextState = _t + 0.05; _peer!.Send(_state, DeliveryMethod.Unreliable); }
            if (_t >= _nextMessage) { _nextMessage = _t + 1.0 / 3; _peer!.Send(_message, DeliveryMethod.ReliableOrdered); }
        }
        _manager.ManualUpdate((float)(dt * 1000));
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (deliveryMethod == DeliveryMethod.Unreliable) _counts.States++;
        else _counts.Reliable++;
    }

    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    public void OnPeerConnected(LiteNetPeer peer) { }
    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) { }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    public void Dispose() => _manager.Stop(true);
}
