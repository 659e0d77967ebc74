/*
 * Checks which addresses App.OpenUrl passes on, using an opener that only records them, so no row
 * starts a browser or mail program.
 */
namespace Kelvorn.Engine.Tests.App;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("market://details?id=com.kelvorn.game", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("relative/path", false)]
    [InlineData("", false)]
    public void OnlyWebStoreAndMailAddressesAreOpened(string url, bool opened)
    {
        using var host = new EngineHost();
        var seen = new List<string>();
        host.App.UrlOpener = u => { seen.Add(u); return true; };
        Assert.Equal(opened, host.App.OpenUrl(url));
        // A refused address must not reach the opener at all, besides returning false.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), seen);
    }
}
