
/*
 * Pins the arithmetic of a countdown held as days, hours, minutes and seconds, each row giving a
 * start value, any time taken off and the result expected.
 */
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Tests.Backend.Records;

public sealed class DBTimeTests
{
    private static DBTime T(int d, int h, int m, int s) => new() { days = d, hours = h, minutes = m, seconds = s };

    /// <summary>
    /// The borrow runs through as many units as it needs, so 1 day less a second is 23:59:59. At
    /// zero, or with minutes at -1 and no seconds left, the value stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 23, 59, 59)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, 0, 0, 59)]
    [InlineData(0, 2, 0, 0, 0, 1, 59, 59)]
    [InlineData(0, 0, -1, 0, 0, 0, -1, 0)]
    public void DecreaseSecondBorrowsFromTheNextUnit(int d, int h, int m, int s, int ed, int eh, int em, int es)
    {
        var t = T(d, h, m, s);
        t.DecreaseSecond();
        Assert.Equal((ed, eh, em, es), (t.days, t.hours, t.minutes, t.seconds));
    }

    /// <summary>
    /// The fraction of the elapsed time is dropped: 3.7 takes off 3 seconds, so 2:00:00 becomes
    /// 1:59:57, and 0.99 takes off none.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 10, 70f, 0, 0, 59, 0)]
    [InlineData(0, 0, 0, 2, 3.7f, 0, 0, 0, 0)]
    [InlineData(0, 2, 0, 0, 3.7f, 0, 1, 59, 57)]
    [InlineData(2, 0, 0, 0, 86400.9f, 1, 0, 0, 0)]
    [InlineData(0, 0, 5, 0, 0.99f, 0, 0, 5, 0)]
    public void ConfigureTakesWholeSecondsAndStopsAtZero(int d, int h, int m, int s, float elapsed, int ed, int eh, int em, int es)
    {
        var t = T(d, h, m, s);
        t.Configure(elapsed);
        Assert.Equal((ed, eh, em, es), (t.days, t.hours, t.minutes, t.seconds));
    }

    /// <summary>
    /// Thirty minutes alone are not enough, and a minute count of -1 cancels an otherwise
    /// sufficient hour.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, 0, false)]
    [InlineData(0, 1, 0, 0, true)]
    [InlineData(1, 0, 0, 0, true)]
    [InlineData(0, 1, -1, 0, false)]
    public void HasTimeNeedsAnHourOrADay(int d, int h, int m, int s, bool expected) => Assert.Equal(expected, T(d, h, m, s).HasTime);

    [Fact]
    public void FlagsAndCopy()
    {
        Assert.True(new DBTime().Reseted);
        Assert.True(T(-3, 0, 0, 0).Initialized);
        Assert.False(T(0, 0, -1, 0).Initialized);
        var original = T(1, 2, 3, 4);
        // DecreaseSecond changes its instance in place, so the original keeps its 4 seconds only
        // if the copy holds its own values.
        var copy = new DBTime(original);
        copy.DecreaseSecond();
        Assert.Equal(4, original.seconds);
    }
}
