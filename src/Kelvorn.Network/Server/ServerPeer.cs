using System.Net;
using Kelvorn.Network.Wire;
using LiteNetLib;

namespace Kelvorn.Network.Server;

/// <summary>A connected client as the server sees it.</summary>
public sealed class ServerPeer
{
    internal ServerPeer(int networkId, LiteNetPeer peer, LoginValues login)
    {
        NetworkId = networkId;
        Transport = peer;
        Login = login;
    }

    /// <summary>The id the client learns as its own network id; never 0 (that is the server).</summary>
    public int NetworkId { get; }

    /// <summary>The values the client logged in with.</summary>
    public LoginValues Login { get; }

    public IPEndPoint EndPoint => new(Transport.Address, Transport.Port);

    /// <summary>Round trip in milliseconds as the transport measures it.</summary>
    public int RoundTripMs => Transport.RoundTripTime;

    /// <summary>Anything the server's game code wants to keep with the peer.</summary>
    public object? Tag { get; set; }

    public bool IsConnected { get; internal set; } = true;

    /// <summary>
    /// Whether the client has sent anything since it was accepted: proof that it got the accept, so its address
    /// is its own. Only then is it handed to the game (which may ask the backend who it is).
    /// </summary>
    public bool Confirmed { get; internal set; }

    internal LiteNetPeer Transport { get; }

    /// <summary>States forwarded to this peer in the current tick, sent as one packet when the tick ends.</summary>
    internal WireWriter StateBundle { get; } = new(512);

    internal bool BundleQueued;

    /// <summary>Reliable packets queued for this peer since the last flush, sent as one reliable packet.</summary>
    internal WireWriter ReliableBundle { get; } = new(512);

    internal int ReliableCount;
    internal int FirstReliableStart;
    internal int FirstReliableLength;
    internal bool ReliableQueued;

    /// <summary>Set once the peer sent more than the server allows; what it sends after is ignored.</summary>
    internal bool IsFlooding;

    internal double DropWindowStart = double.NegativeInfinity;
    internal int DropsLogged;
    internal int DropsUnlogged;

    private double _windowStart;
    private int _windowPackets;

    /// <summary>Counts a packet in the current one-second window; returns the window's count.</summary>
    internal int CountPacket(double now)
    {
        if (now - _windowStart >= 1.0)
        {
            _windowStart = now;
            _windowPackets = 0;
        }
        return ++_windowPackets;
    }

    /// <summary>Bytes the server has sent to this peer and received from it, transport headers included.</summary>
    public long BytesSent => Transport.Statistics.BytesSent;

    public long BytesReceived => Transport.Statistics.BytesReceived;

    public override string ToString() => $"peer {NetworkId}";
}
