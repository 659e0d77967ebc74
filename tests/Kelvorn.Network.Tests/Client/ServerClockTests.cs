/*
 * Checks the clock that estimates server time from round trips, using hand-picked times so that no
 * network or real waiting is involved. A sample's offset is the server time minus the midpoint of
 * its local send and receive times.
 */
using Kelvorn.Network.Client;

namespace Kelvorn.Network.Tests.Client;

public class ServerClockTests
{
    [Fact]
    public void The_shortest_round_trip_sets_the_offset_and_all_set_the_ping()
    {
        var clock = new ServerClock();
        // Server runs 100 s ahead. A slow sample (0.3 s, asymmetric) would mislead; the fast one wins.
        clock.AddSample(localSend: 10.0, serverTime: 110.25, localReceive: 10.3);
        // The first sample gives 110.25 - 10.15 = 100.1, this one 111.01 - 11.01 = 100.0 over a
        // shorter trip. The ping averages both: (0.3 + 0.02) / 2 = 0.16.
        clock.AddSample(localSend: 11.0, serverTime: 111.01, localReceive: 11.02);
        Assert.Equal(111.0, clock.ServerTimeAt(11.0), 3);
        Assert.Equal(0.16, clock.AverageRoundTrip, 6);
        Assert.Equal(10.0, clock.ToLocal(110.0), 3);
    }

    [Fact]
    public void Readings_never_go_backwards_when_the_estimate_drops()
    {
        var clock = new ServerClock();
        clock.AddSample(0.0, 50.2, 0.2); // offset 50.1
        double first = clock.ServerTimeAt(1.0);
        clock.AddSample(1.0, 50.95, 1.1); // offset 49.9, shorter trip
        // The new offset alone would give 50.95 here, below the 51.1 already returned.
        double second = clock.ServerTimeAt(1.05);
        Assert.True(second >= first, $"{second} < {first}");
        Assert.Equal(51.1, clock.ServerTimeAt(1.1), 3); // held until the new estimate catches up
        Assert.Equal(51.2, clock.ServerTimeAt(1.3), 3);
    }

    [Fact]
    public void Impossible_samples_are_ignored()
    {
        var clock = new ServerClock();
        clock.Seed(serverTime: 20.0, localReceive: 5.0);
        // Received before it was sent, so the trip would be negative.
        clock.AddSample(localSend: 6.0, serverTime: 21.0, localReceive: 5.5);
        clock.AddSample(localSend: 6.0, serverTime: double.NaN, localReceive: 6.5);
        Assert.False(clock.HasSamples);
        // Only the seed counts: 20 - 5 = 15 ahead, so 7 reads as 22.
        Assert.Equal(22.0, clock.ServerTimeAt(7.0), 6);
    }
}
