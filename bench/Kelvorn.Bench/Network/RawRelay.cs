using System.Buffers.Binary;
using System.Net;
using LiteNetLib;

namespace Kelvorn.Bench.Network;

/// <summary>
/// The network benchmark's baseline: plain LiteNetLib with the same payloads and schedule as the bench's
/// views. A client sends its state 20 times a second (unreliable) and its message 5 times a second
/// (reliable ordered); the server forwards each packet to the other members of the sender's room behind
/// one byte naming the sender, with the same delivery. No login, no bundling, no clock, no checks: what
/// relaying those bytes costs with nothing of ours around them. The payloads are by default the bytes our
/// clients put in those packets ("wire": a state of 25 bytes with its kind, view, stamp and tagged values,
/// a message of 21), or with "--raw-payload app" only the game's data (the two vectors, 16 bytes; the int
/// and the vector, 12), which also counts what our packet layout adds.
/// </summary>
internal static class RawRelay
{
    private static int StatePayload = 25;
    private static int ActPayload = 21;

    /// <summary>Chooses the payload sizes from the options; returns their description.</summary>
    public static string Payloads(string[] args)
    {
        int i = Array.IndexOf(args, "--raw-payload");
        bool app = i >= 0 && i + 1 < args.Length && args[i + 1] == "app";
        (StatePayload, ActPayload) = app ? (16, 12) : (25, 21);
        return app ? "the game's data (state 16 bytes, message 12)" : "our packets' bytes (state 25 bytes, message 21)";
    }

    private sealed class Client : ILiteNetEventListener
    {
        public readonly LiteNetManager Manager;
        public LiteNetPeer? Peer;
        public bool Connected;
        private readonly byte[] _state = new byte[StatePayload];
        private readonly byte[] _act = new byte[ActPayload];

        private double _t, _nextState, _nextAct;
        private int _seq;

        public Client(bool manual, int port)
        {
            Manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, UnconnectedMessagesEnabled = false, EnableStatistics = true };
            Manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, manual);
            Peer = Manager.Connect(new IPEndPoint(IPAddress.Loopback, port), "raw");
        }

        public void Frame(float dt, bool manual)
        {
            Manager.PollEvents();
            _t += dt;
            if (Connected && Peer != null)
            {
                if (_t >= _nextState)
                {
                    // The views' cadence: steady, never catching up a backlog.
                    _nextState = Math.Max(_nextState + 1.0 / 20, _t - 1.0 / 20);
                    BinaryPrimitives.WriteSingleLittleEndian(_state.AsSpan(0), MathF.Sin((float)_t));
                    BinaryPrimitives.WriteSingleLittleEndian(_state.AsSpan(4), MathF.Cos((float)_t));
                    BinaryPrimitives.WriteSingleLittleEndian(_state.AsSpan(8), (float)_t);
                    BinaryPrimitives.WriteSingleLittleEndian(_state.AsSpan(12), 0.5f);
                    Peer.Send(_state, DeliveryMethod.Unreliable);
                }
                if (_t >= _nextAct)
                {
                    _nextAct = Math.Max(_nextAct + 0.2, _t - 0.2);
                    BinaryPrimitives.WriteInt32LittleEndian(_act.AsSpan(0), ++_seq);
                    BinaryPrimitives.WriteSingleLittleEndian(_act.AsSpan(4), (float)_t);
                    BinaryPrimitives.WriteSingleLittleEndian(_act.AsSpan(8), -(float)_t);
                    Peer.Send(_act, DeliveryMethod.ReliableOrdered);
                }
            }
            if (manual) Manager.ManualUpdate(dt * 1000f);
        }

        public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
        public void OnPeerConnected(LiteNetPeer peer) => Connected = true;
        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => Connected = false;
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) { }
        public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    }

    /// <summary>The relay's own round: its server process, fresh clients, the same window as ours.</summary>
    public static NetworkBench.Figures Measure(int clients, int room, int seconds, int tickHz, int updateMs, bool manualClients)
    {
        using var server = NetworkBench.StartServerProcess("--serve-raw", clients, room, tickHz, updateMs, threaded: false);
        int port = int.Parse(NetworkBench.ReadReply(server, "port"));
        var list = Enumerable.Range(0, clients).Select(_ => new Client(manualClients, port)).ToList();
        var figures = NetworkBench.Window(server, clients, seconds,
            () => { foreach (var c in list) c.Frame(NetworkBench.FrameDt, manualClients); },
            () => list.All(c => c.Connected),
            () => list.Count(c => c.Connected),
            () => (list.Sum(c => c.Manager.Statistics.BytesSent), list.Sum(c => c.Manager.Statistics.BytesReceived)));
        foreach (var c in list) c.Manager.Stop(true);
        return figures;
    }

    private sealed class Server : ILiteNetEventListener
    {
        private readonly int _room;
        private readonly Dictionary<int, List<LiteNetPeer>> _rooms = new();
        private readonly Dictionary<LiteNetPeer, (int Room, byte Index)> _seats = new();
        private readonly byte[] _out = new byte[1 + 64];
        private int _joined;
        public readonly LiteNetManager Manager;

        public Server(int room, int updateMs, int maxPeers)
        {
            _room = room;
            MaxPeers = maxPeers;
            Manager = new LiteNetManager(this)
            {
                AutoRecycle = true, IPv6Enabled = false, UnconnectedMessagesEnabled = false, EnableStatistics = true,
                UpdateTime = updateMs, MaxPacketPerManualReceive = 8192,
            };
        }

        private int MaxPeers { get; }

        public void OnConnectionRequest(LiteConnectionRequest request)
        {
            if (_seats.Count < MaxPeers) request.AcceptIfKey("raw");
            else request.Reject();
        }

        public void OnPeerConnected(LiteNetPeer peer)
        {
            int r = _joined / _room;
            byte index = (byte)(_joined % _room);
            _joined++;
            if (!_rooms.TryGetValue(r, out var members)) _rooms[r] = members = new List<LiteNetPeer>();
            members.Add(peer);
            _seats[peer] = (r, index);
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (_seats.Remove(peer, out var seat)) _rooms[seat.Room].Remove(peer);
        }

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (!_seats.TryGetValue(peer, out var seat) || reader.AvailableBytes > _out.Length - 1) return;
            _out[0] = seat.Index;
            int n = reader.AvailableBytes;
            reader.GetBytes(_out, 1, n);
            foreach (var other in _rooms[seat.Room])
                if (other != peer) other.Send(_out, 0, n + 1, deliveryMethod);
        }

        public void OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    }

    /// <summary>The relay's server process: the same tick thread and flush period as ours.</summary>
    public static int Serve(string[] args)
    {
        int clients = NetworkBench.Option(args, "--clients", 100);
        int room = Math.Max(1, NetworkBench.Option(args, "--room", 4));
        int tickHz = NetworkBench.Option(args, "--tick-hz", 100);
        int updateMs = NetworkBench.Option(args, "--update-ms", 15);
        var server = new Server(room, updateMs, clients + 8);
        server.Manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0, manualMode: true);
        long last = 0;
        void Poll()
        {
            server.Manager.PollEvents();
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            double elapsedMs = last == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            if (last != 0 && elapsedMs < updateMs - 1) return;
            last = now;
            server.Manager.ManualUpdate((float)elapsedMs);
        }
        return NetworkBench.ServeLoop(tickHz, Poll, () => server.Manager.Stop(true), server.Manager.LocalPort);
    }
}
