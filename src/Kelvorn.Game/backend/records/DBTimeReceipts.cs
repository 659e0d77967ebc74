using System.Runtime.CompilerServices;

namespace Kelvorn.Game.Backend.Records;

/// <summary>
/// When a countdown the backend sent was first counted, on the host's real-time clock. A screen built later (the
/// lobby again after a match) takes the time since then off its copy, so the countdown carries on where it was
/// instead of starting again from the value received at login.
/// </summary>
public static class DBTimeReceipts
{
    private static readonly ConditionalWeakTable<DBTime, StrongBox<double>> Seen = new();

    /// <summary>Real seconds since the countdown was first counted; zero the first time it is asked about.</summary>
    public static float Elapsed(DBTime time, double now)
    {
        var at = Seen.GetValue(time, _ => new StrongBox<double>(now));
        return (float)Math.Max(0, now - at.Value);
    }

    /// <summary>Counts the countdown from now, as when it has just been received.</summary>
    public static void Received(DBTime time, double now) => Seen.AddOrUpdate(time, new StrongBox<double>(now));
}
