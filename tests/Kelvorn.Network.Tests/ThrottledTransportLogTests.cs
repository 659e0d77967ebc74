/*
 * Floods the throttled log under a hand-moved clock, then opens a new window to see the held lines
 * counted.
 */
using Kelvorn.Network.Server;
using LiteNetLib;

namespace Kelvorn.Network.Tests;

public sealed class ThrottledTransportLogTests
{
    [Fact]
    public void AFloodOfTransportComplaintsWritesAFewLinesAWindowAndThenHowManyWereHeld()
    {
        var lines = new List<string>();
        var now = new DateTime(2026, 1, 1);
        // The lambda reads the captured variable on each call, so changing now moves the log's
        // clock.
        var log = new ThrottledTransportLog(lines.Add, () => now);
        for (int i = 0; i < 1000; i++) log.WriteNet(NetLogLevel.Error, "bad packet {0}", i);
        Assert.Equal(ThrottledTransportLog.LinesPerWindow, lines.Count);

        now += ThrottledTransportLog.Window;
        log.WriteNet(NetLogLevel.Error, "bad packet {0}", "again");
        // Two more lines: the summary, then the new complaint.
        Assert.Equal(ThrottledTransportLog.LinesPerWindow + 2, lines.Count);
        Assert.Contains("995 more lines held back", lines[^2]);
        Assert.EndsWith("bad packet again", lines[^1]);
    }
}
