namespace Kelvorn.Network.Client;

/// <summary>
/// Estimates server time from round trips: each sample gives an offset (server time plus half the
/// round trip, minus the local receive time); the sample with the shortest round trip among the last
/// few is trusted most. Readings never go backwards.
/// </summary>
public sealed class ServerClock
{
    private const int Window = 8;
    private readonly double[] _rtt = new double[Window];
    private readonly double[] _offset = new double[Window];
    private int _count;
    private int _next;
    private double _bestOffset;
    private double _lastReading = double.NegativeInfinity;

    public bool HasSamples => _count > 0;

    /// <summary>Mean round trip of the recent samples, in seconds.</summary>
    public double AverageRoundTrip { get; private set; }

    /// <summary>Starts from the server time in the handshake, before any round trip is known.</summary>
    public void Seed(double serverTime, double localReceive)
    {
        if (_count == 0) _bestOffset = serverTime - localReceive;
    }

    public void AddSample(double localSend, double serverTime, double localReceive)
    {
        double rtt = localReceive - localSend;
        if (rtt < 0 || !double.IsFinite(rtt) || !double.IsFinite(serverTime)) return;
        _rtt[_next] = rtt;
        _offset[_next] = serverTime + rtt / 2 - localReceive;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;

        int best = 0;
        double sum = 0;
        for (int i = 0; i < _count; i++)
        {
            sum += _rtt[i];
            if (_rtt[i] < _rtt[best]) best = i;
        }
        AverageRoundTrip = sum / _count;
        _bestOffset = _offset[best];
    }

    /// <summary>Server time at the given local time.</summary>
    public double ServerTimeAt(double localNow)
    {
        double t = localNow + _bestOffset;
        if (t < _lastReading) t = _lastReading;
        _lastReading = t;
        return t;
    }

    /// <summary>The local time at which the server's clock read serverTime.</summary>
    public double ToLocal(double serverTime) => serverTime - _bestOffset;
}
