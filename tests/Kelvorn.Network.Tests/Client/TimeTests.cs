/*
 * Checks a connected client's estimate of server time against the server's own clock, after a
 * second in which samples can arrive.
 */
namespace Kelvorn.Network.Tests.Client;

public class TimeTests
{
    [Fact]
    public void Ping_and_server_time_settle_within_bounds_and_time_never_goes_back()
    {
        using var net = new NetHarness();
        var c = net.Connected();
        net.RunFor(1.0);

        Assert.InRange(c.AveragePing, 0, 100);
        // Both clocks are read in this process, so the estimate can be checked directly.
        double error = c.ServerTime - net.Server.Time;
        Assert.InRange(error, -0.05, 0.05);

        // Each reading is compared with the one before it while ticks go on, so a correction to
        // the estimate must not show as a step back.
        double last = c.ServerTime;
        for (int i = 0; i < 200; i++)
        {
            net.Tick();
            double now = c.ServerTime;
            Assert.True(now >= last, $"{now} < {last}");
            last = now;
        }
        Assert.True(c.LocalTime > 1.0);
    }
}
