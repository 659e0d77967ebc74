using System.Diagnostics;

namespace Kelvorn.Network;

/// <summary>A monotonic clock in seconds from its creation, for network timing only.</summary>
public sealed class NetClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
