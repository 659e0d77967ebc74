/*
 * Drives StormTimeline through Prepare, Start and many small Step calls, then checks its phases,
 * circle and countdown. Prepare must come before Start, which otherwise leaves the timeline Idle.
 * Time passes only through Step, so the tests need no real waiting. Run does the stepping and
 * returns the phases that began meanwhile, with times counted from its own start.
 */
using System.Numerics;
using Kelvorn.Protocol.Game;
using Phase = Kelvorn.Protocol.Game.StormTimeline.Phase;

namespace Kelvorn.Protocol.Tests;

/// <summary>The storm's timeline on a fixed clock of 50 steps a second.</summary>
public class StormTimelineTests
{
    private const float Dt = 0.02f;

    /// <summary>Runs the timeline for the given seconds and records when each phase began.</summary>
    private static List<(Phase Phase, double At)> Run(StormTimeline storm, double seconds)
    {
        var entered = new List<(Phase, double)>();
        double t = 0;
        // The handler captures the variable t, not its value, so it reads the time of the step
        // that raised the event. That is why t is advanced before Step is called.
        storm.Entered += p => entered.Add((p, Math.Round(t, 2)));
        // Zero seconds runs no step. As 0.02f is slightly under 0.02, a whole number of seconds
        // can take one extra step: 70 seconds gives 3501, so the assertions allow small margins.
        for (int i = 0; i < seconds / Dt; i++)
        {
            t += Dt;
            storm.Step(Dt);
        }
        return entered;
    }

    [Fact]
    public void Hidden_ten_seconds_fades_in_over_two_first_shrink_from_17_then_every_ten_seconds_until_scale_one()
    {
        var storm = new StormTimeline(targetScale: 3f);
        storm.Prepare(new Vector2(4, 2));
        // Prepare itself takes the first half step off the target: 3 becomes 2.5 before the storm
        // starts.
        Assert.Equal(2.5f, storm.TargetScale.X);
        storm.Start();
        var phases = Run(storm, 70);
        var starts = phases.Where(p => p.Phase is Phase.FirstAdvance or Phase.Advancing).Select(p => p.At).ToList();
        Assert.Equal(Phase.Growing, phases[0].Phase);
        Assert.InRange(phases[0].At, 10, 10.04);
        // With the waits checked here the advances begin near 17, 32, 42 and 52 seconds, so a run
        // of 70 seconds leaves room for the last one to finish.
        Assert.InRange(starts[0], 17, 17.1);
        Assert.InRange(starts[1] - starts[0], 14.9, 15.1); // 5 s advance, 10 s wait
        Assert.InRange(starts[2] - starts[1], 9.9, 10.1);
        // 3 → 2.5 (prepared, the first advance) → 2 → 1.5 → 1: three shrink steps after it, then the end.
        Assert.Equal(4, starts.Count);
        Assert.Equal(Phase.Ended, storm.Current);
        Assert.Equal(1f, storm.MaskScale.X, 3);
        Assert.InRange(storm.Alpha, 0.6f, 0.62f);
    }

    [Fact]
    public void Every_side_computes_the_same_circle_from_the_servers_point_and_a_second_preparation_shrinks_again()
    {
        var server = new StormTimeline();
        var client = new StormTimeline();
        server.Prepare(new Vector2(-3, 5));
        client.Prepare(new Vector2(-3, 5));
        server.Start();
        client.Start();
        Run(server, 45);
        Run(client, 45);
        Assert.Equal(server.MaskPosition, client.MaskPosition);
        Assert.Equal(server.MaskScale, client.MaskScale);
        // The target may lie off the given point, by at most the diagonal of a one by one square;
        // 1e-4 absorbs float rounding.
        Assert.InRange(Vector2.Distance(server.TargetPosition, new Vector2(-3, 5)), 0, MathF.Sqrt(2) + 1e-4f);
        Assert.NotEqual(StormTimeline.Offset(new Vector2(-3, 5), 0), StormTimeline.Offset(new Vector2(-3, 5), 1));

        var again = new StormTimeline(targetScale: 4f);
        again.Prepare(Vector2.Zero);
        again.Prepare(new Vector2(1, 0));
        // Each preparation takes off another half: 4, then 3.5, then 3.
        Assert.Equal(3f, again.TargetScale.X);
    }

    [Fact]
    public void A_start_before_any_preparation_is_ignored_and_a_mis_authored_scale_still_ends()
    {
        var unprepared = new StormTimeline();
        unprepared.Start();
        Assert.Equal(Phase.Idle, unprepared.Current);

        // Half steps from 2.2 go 1.7, 1.2, 0.7 and never land on 1, so an end that waited for
        // exactly 1 would not come.
        var odd = new StormTimeline(targetScale: 2.2f); // not 1 plus half steps
        odd.Prepare(Vector2.Zero);
        odd.Start();
        Run(odd, 80);
        Assert.Equal(Phase.Ended, odd.Current);
        Assert.True(odd.MaskScale.X > 0);
    }

    [Fact]
    public void A_point_is_outside_once_it_is_farther_than_the_circles_radius()
    {
        var storm = new StormTimeline(maskScale: 2f);
        storm.Prepare(new Vector2(10, 0));
        // With the circle centred on the prepared point, a scale of 2 puts its edge between 4.9
        // and 5.1 units away, a radius of about 5.
        Assert.False(storm.IsOutside(new Vector2(14.9f, 0)));
        Assert.True(storm.IsOutside(new Vector2(15.1f, 0)));
    }

    [Theory]
    [InlineData(0.0, 17.0, false)]    // hidden: the fade and the wait before the first shrink are still to come
    [InlineData(11.0, 6.0, false)]    // fading in
    [InlineData(16.0, 1.0, false)]    // about to close in
    [InlineData(18.0, 4.0, true)]     // the first shrink: time until it stops
    [InlineData(24.0, 8.0, false)]    // the wait after it
    [InlineData(33.0, 4.0, true)]     // a later shrink
    public void The_time_to_the_circles_next_change_counts_down_each_phase(double at, double left, bool closing)
    {
        var storm = new StormTimeline();
        storm.Prepare(Vector2.Zero);
        storm.Start();
        // The rows follow one schedule: first shrink from 17 to 22, wait until 32, next shrink
        // until 37. At 24 seconds that leaves 32 - 24 = 8.
        Run(storm, at);
        Assert.Equal(closing, storm.Closing);
        Assert.InRange(storm.SecondsToChange, left - 0.15, left + 0.15);
    }
}
