namespace Kelvorn.Servers.Game;

/// <summary>
/// A token bucket on the room clock: at most Burst actions at once, refilled at PerSecond. Over a
/// sustained flood it reports Flooding, so that the sender can be cut off.
/// </summary>
public sealed class RateGate
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private double _last = double.NaN;
    private int _refusedInRow;

    public RateGate(double perSecond, double burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
    }

    /// <summary>Refusals in a row after which the sender counts as flooding.</summary>
    public int FloodAfter { get; init; } = 200;

    public bool Flooding => _refusedInRow >= FloodAfter;

    public bool TryTake(double now)
    {
        if (!double.IsNaN(_last) && now > _last) _tokens = Math.Min(_burst, _tokens + (now - _last) * _perSecond);
        if (double.IsNaN(_last) || now > _last) _last = now;
        if (_tokens >= 1)
        {
            _tokens -= 1;
            _refusedInRow = 0;
            return true;
        }
        _refusedInRow++;
        return false;
    }
}
