using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Play;

/// <summary>The round banners of a versus match between two players, played from the lobby's Versus button.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedBannerTests(LookWindow window)
{
    /// <summary>The round message on the screen now: its key and whether it shows as art (its text label hidden).</summary>
    private static (string? Key, bool Art) Banner(PlayedClient p) => p.Within(() =>
    {
        var screen = p.Host.Scenes.FindFirstActive<MessageScreen>();
        if (screen == null || !screen.IsRunning) return (null, false);
        bool art = screen.ArtImage is { } image && image.SceneObject.ActiveInHierarchy && image.Sprite != null;
        return (screen.CurrentText, art);
    });

    [Fact]
    public void AVersusRoundShowsItsBannersAsArtOnBothScreens()
    {
        using var game = new PlayedGame(window, gameOptions: new GameServerOptions { RankedRoundSeconds = 12 });
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");
        a.Click("Versus");
        b.Click("Versus");
        game.Until(a, () => a.Playing && b.Playing, "the versus match did not start for both", 90);

        game.Until(a, () => Banner(a).Key == "Fight", "A saw no Fight banner", 30);
        Assert.True(Banner(a).Art, "the Fight banner shows as text");
        Assert.DoesNotContain("Fight", a.Texts());
        game.Run(0.3); // faded in
        Assert.True(File.Exists(a.Shot("banner-fight-a")));
        game.Until(a, () => Banner(a).Key == null && a.Playing, "the round did not begin after its banners", 20);

        // The round runs out with both fighters whole: the tie shows as its art on both screens.
        var seenKeys = new HashSet<string>();
        bool tie = game.StepUntil(() =>
        {
            if (Banner(a).Key is { } k) seenKeys.Add(k);
            return Banner(a) is { Key: "Tie", Art: true } && Banner(b) is { Key: "Tie", Art: true };
        }, 40);
        Assert.True(tie, $"no tie banner as art on both screens; seen {string.Join(", ", seenKeys)}: {a.Screen()}");
        game.Run(0.3);
        Assert.True(File.Exists(a.Shot("banner-tie-a")));
        Assert.DoesNotContain(a.Texts(), t => t is "Tie" or "Fight");

        // The keys a KO brings, on the same screen: each is art, none is read as its raw key.
        foreach (var key in new[] { "KO", "Youwin", "Youlose", "Timeout" })
        {
            game.Until(a, () => Banner(a).Key == null, "the banners did not run out");
            a.Within(() => a.Host.Scenes.FindFirstActive<RoundManager>()!.InsertMessage(null, key));
            game.Until(a, () => Banner(a).Key == key, $"no {key} banner");
            Assert.True(Banner(a).Art, $"the {key} banner shows as text");
            game.Run(0.3);
            Assert.DoesNotContain(key, a.Texts());
            a.Shot("banner-" + key.ToLowerInvariant());
        }
    }
}
