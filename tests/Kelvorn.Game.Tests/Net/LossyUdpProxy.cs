/*
 * Relays datagrams through one front socket facing the clients and one back socket per client
 * facing the server, so the server sees each client at a port of its own and its answers find
 * their way back. A Pump on each socket drops a datagram or queues it with a due time, and a
 * single thread sends what has come due. Pumps and sender share the queue under one lock.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// A UDP relay between clients and a server on loopback that loses a share of the datagrams both ways and
/// holds each of the others for a random one-way delay, so that datagrams also overtake each other.
/// </summary>
public sealed class LossyUdpProxy : IDisposable
{
    private readonly UdpClient _front;
    private readonly IPEndPoint _server;
    private readonly double _loss;
    private readonly int _minDelayMs, _maxDelayMs;
    private readonly ConcurrentDictionary<IPEndPoint, UdpClient> _backs = new();
    private readonly PriorityQueue<(UdpClient Via, byte[] Data, IPEndPoint To), long> _held = new();
    /// <summary>
    /// Guards _held and _random, which are not thread-safe and are used by pumps that can run at
    /// the same time; it also keeps increments of _dropped from being lost.
    /// </summary>
    private readonly object _gate = new();
    private readonly Random _random = new(20);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _sender;
    private long _dropped, _forwarded;

    public LossyUdpProxy(int serverPort, double loss, int minDelayMs, int maxDelayMs)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _loss = loss;
        _minDelayMs = minDelayMs;
        _maxDelayMs = maxDelayMs;
        _front = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        _ = Pump(_front, from => (BackFor(from), _server));
        _sender = new Thread(SendHeld) { IsBackground = true, Name = "lossy proxy" };
        _sender.Start();
    }

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public long Dropped => Interlocked.Read(ref _dropped);

    public long Forwarded => Interlocked.Read(ref _forwarded);

    /// <summary>
    /// Only the front socket's pump calls this, one datagram at a time, so a client's first
    /// datagram opens exactly one back socket.
    /// </summary>
    private UdpClient BackFor(IPEndPoint client) => _backs.GetOrAdd(client, c =>
    {
        var back = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        _ = Pump(back, _ => (_front, c));
        return back;
    });

    private async Task Pump(UdpClient from, Func<IPEndPoint, (UdpClient Via, IPEndPoint To)> route)
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            // An error while stopping ends the pump; a socket error at any other time only skips
            // to the next receive, so the relay lives on.
            try { got = await from.ReceiveAsync(_stop.Token); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            var (via, to) = route(got.RemoteEndPoint);
            lock (_gate)
            {
                if (_random.NextDouble() < _loss) { _dropped++; continue; }
                // Next excludes its upper bound, hence the + 1: 30 and 50 give delays of 30 to 50
                // ms.
                long due = Environment.TickCount64 + _random.Next(_minDelayMs, _maxDelayMs + 1);
                _held.Enqueue((via, got.Buffer, to), due);
            }
        }
    }

    private void SendHeld()
    {
        while (!_stop.IsCancellationRequested)
        {
            while (true)
            {
                (UdpClient Via, byte[] Data, IPEndPoint To) next;
                lock (_gate)
                {
                    // The earliest due time is at the head, so when that datagram must wait, the
                    // rest must too.
                    if (!_held.TryPeek(out next, out long due) || due > Environment.TickCount64) break;
                    _held.Dequeue();
                }
                try { next.Via.Send(next.Data, next.Data.Length, next.To); Interlocked.Increment(ref _forwarded); }
                catch (SocketException) { }
                catch (ObjectDisposedException) { return; }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The sender has to end before the sockets close, because it sends through them; datagrams
        // still held are dropped.
        _stop.Cancel();
        _sender.Join();
        _front.Dispose();
        foreach (var b in _backs.Values) b.Dispose();
    }
}
