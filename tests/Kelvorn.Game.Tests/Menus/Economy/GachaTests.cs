/*
 * Checks both ways GachaManager gives out rewards. One test lets the backend pay for and make the
 * draw, then works out from the returned card what the coin totals must be. The other hands in a
 * JSON payload, whose coins are credited to the local inventory without a draw. In both,
 * RewardSequencePlayer raises OnShow for a card, so the tests subscribe before calling PlayGacha
 * and wait for its reward callback before judging the order and the totals.
 */
using Kelvorn.Game.Core;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Tests.Backend.Requests;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>Gacha draws made on the server and shown as fading cards, and payloads handed in and credited here.</summary>
public sealed class GachaTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public GachaTests(RequestBackend backend) => _backend = backend;

    [Fact]
    public void ADrawIsPaidAndDrawnOnTheServerAndItsCardsShowWithTheServersTotals()
    {
        using var e = new EconomyLobby(_backend);
        e.F.OpenLobby();
        int gold = e.Coin(1), diamonds = e.Coin(2);
        var shown = new List<string>();
        RewardSequencePlayer.Instance!.OnShow += r => shown.Add(r.Tittle);
        List<RewardObject>? rewards = null;
        GachaManager.Instance!.PlayGacha(1, r => rewards = r, err => Assert.Fail(err.message));
        e.Until(() => rewards != null, "the draw did not end");

        var drawn = Assert.Single(rewards!);
        Assert.Equal(new[] { drawn.Tittle }, shown);
        // A coin card's title starts with its amount and a space, so the prize is read back from
        // the text: "60 " means 60 gold, "10 " means 10 diamonds, and anything else is taken as a
        // character.
        int goldWon = drawn.Tittle.StartsWith("60 ", StringComparison.Ordinal) ? 60 : 0;
        int diamondsWon = drawn.Tittle.StartsWith("10 ", StringComparison.Ordinal) ? 10 : 0;
        bool character = goldWon == 0 && diamondsWon == 0;
        // The price went on the server; a character the player already had would have come as 500 gold.
        Assert.Contains(e.Coin(1), character ? new[] { gold - 100, gold - 100 + 500 } : new[] { gold - 100 + goldWon });
        Assert.Equal(diamonds + diamondsWon, e.Coin(2));
        Assert.Null(RewardSequencePlayer.Instance.activeController);
    }

    [Fact]
    public void AHandedInPayloadCreditsItsCoinsAndShowsCoinsThenCharactersOneAtATime()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        var inventory = Kelvorn.Game.Backend.Client.KelvornController.Instance!.Inventory;
        int updates = 0;
        MenuEvents.Instance!.OnUpdateCurrency += () => updates++;
        var player = RewardSequencePlayer.Instance!;
        var shown = new List<(float Time, string Text)>();
        player.OnShow += r => shown.Add((f.Time, r.Tittle));
        List<RewardObject>? rewards = null;
        GachaManager.Instance!.PlayGacha("""{"coins":[{"coin_id":2,"amount":50},{"coin_id":4,"amount":3}],"characters":[{"id":3,"name":"Sela"}]}""",
            new System.Numerics.Vector2(0, 100), r => rewards = r);
        Assert.True(f.StepUntilReply(() => rewards != null, 30));

        Assert.Equal(new[] { "50 ", "3 ", "Sela" }, shown.Select(s => s.Text));
        // The lobby starts with 35 of coin 2, so 50 more makes 85: the payload adds to the balance
        // and does not replace it.
        Assert.Equal(35 + 50, inventory.GetUserCoin(2));
        Assert.Equal(3, inventory.GetUserCoin(4)); // not held before: held now
        // Two kinds of coin were credited, yet the currency event is raised once for the whole
        // payload.
        Assert.Equal(1, updates);
        // One card at a time: each fades in, stays a second and fades out before the next.
        Assert.All(shown.Zip(shown.Skip(1), (a, b) => b.Time - a.Time), gap => Assert.True(gap >= 1f + 2 * 0.3f - 0.05f, $"gap {gap}"));
        Assert.Equal(System.Numerics.Vector2.Zero, player.instantiatePosition);

        rewards = null;
        // An empty payload still answers, within one frame and with an empty list, and raises no
        // further currency update.
        GachaManager.Instance.PlayGacha("""{"coins":[],"characters":[]}""", r => rewards = r);
        f.Host.Step(LobbyFixture.Frame);
        Assert.Empty(rewards!);
        Assert.Equal(1, updates);
    }
}
