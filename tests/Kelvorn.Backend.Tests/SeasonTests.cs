/*
 * Sets the backend's clock to noon UTC on a date and asks which seasons run, with rows on both
 * sides of each edge. Christmas is also checked across the turn of the year.
 */
namespace Kelvorn.Backend.Tests;

/// <summary>The seasonal events run on the server's date, by the seed's calendar.</summary>
public sealed class SeasonTests
{
    [Theory]
    [InlineData("2026-03-10", "")]
    [InlineData("2026-10-14", "")]
    [InlineData("2026-10-15", "halloween")]
    [InlineData("2026-11-02", "halloween")]
    [InlineData("2026-11-03", "")]
    [InlineData("2026-11-30", "")]
    [InlineData("2026-12-01", "christmas")]
    [InlineData("2026-12-31", "christmas")]
    [InlineData("2027-01-06", "christmas")]
    [InlineData("2027-01-07", "")]
    public async Task TheSeasonsOfTheServersDateAreTheOnesRunning(string date, string running)
    {
        using var b = new BackendFixture();
        // Advance takes a span, so the clock's present time is subtracted from the wanted one.
        b.Clock.Advance(DateTimeOffset.Parse(date + "T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture) - b.Clock.GetUtcNow());
        var (token, _) = await b.NewAccount();
        var reply = await b.Get("events/seasons", token);
        // No season joins to an empty string, as those rows expect.
        Assert.Equal(running, string.Join(",", reply.Body["seasons"]!.Select(s => (string)s!)));
    }
}
