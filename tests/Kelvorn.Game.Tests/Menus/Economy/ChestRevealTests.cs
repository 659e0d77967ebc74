/*
 * Steps a lobby fixture frame by frame to check two chest animations. The reveal test opens three
 * prizes, samples the prize card after each step into a list of text changes with their times, and
 * then reads order, counting pace and pauses from that list. The flight test gives the network
 * client a won chest, steps one frame so that the motor picks it up, and checks the icon at set
 * times along its way. Both go by the fixture's clock, so the timings do not depend on the speed
 * of the machine.
 */
using Kelvorn.Game.Economy;
using Kelvorn.Game.Menus.Economy;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The chest reveal stepped on the fixed clock: the order, the count-up cadence and the end.</summary>
public sealed class ChestRevealTests
{
    [Fact]
    public void PrizesComeOneBySecondCountUpAtTheirPaceAndTheRevealEndsWithACurrencyRefresh()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        // Counts the currency updates raised from here on; the reveal has to raise one, however
        // many prizes it shows.
        int refreshes = 0;
        Kelvorn.Game.Core.MenuEvents.Instance!.OnUpdateCurrency += () => refreshes++;
        var reveal = ChestController.Instance!;
        // The numbers are the amount gained and the amount owned before: 3 on top of 10 counts 10
        // to 13, 40 on top of 0 counts 1 to 40, and 0 with 0 leaves both texts empty.
        var prizes = new List<ChestResult>
        {
            new("Ryn card", null, 3, 10, null, 24),
            new("Gold", null, 40, 0, null, 24),
            new("Ember pup", null, 0, 0, null, 24),
        };
        bool done = false;
        reveal.Open(1, prizes, () => done = true);

        // Each change of the card's texts, with the time it showed.
        var seen = new List<(float Time, string Name, string Gained, string Total)>();
        string? idleAt = null;
        Assert.True(f.StepUntil(() =>
        {
            var card = reveal.Motor?.Card;
            if (card != null && card.SceneObject.ActiveSelf)
            {
                var now = (f.Time, card.name_text!.Text, card.AmountText, card.TotalText);
                // A sample is kept only when a text differs from the last one kept, so an entry's
                // time is the first frame that showed it.
                if (seen.Count == 0 || seen[^1].Item2 != now.Item2 || seen[^1].Item3 != now.Item3 || seen[^1].Item4 != now.Item4) seen.Add(now);
            }
            if (idleAt == null && reveal.MotorUI?.State == "Idle") idleAt = card?.name_text?.Text;
            return done;
        }, 30));

        var ryn = seen.Where(s => s.Name == "Ryn card").ToList();
        Assert.Equal(new[] { "10", "11", "12", "13" }, ryn.Select(s => s.Total));
        Assert.Equal("+3", ryn[0].Gained);
        // The first entry is skipped because the wait before counting starts is longer than a
        // step; this leaves the gaps 11 to 12 and 12 to 13.
        var steps = ryn.Skip(1).Zip(ryn.Skip(2), (a, b) => b.Time - a.Time).ToList();
        Assert.All(steps, d => Assert.InRange(d, 0.05f - 0.001f, 0.05f + LobbyFixture.Frame + 0.001f));

        var gold = seen.Where(s => s.Name == "Gold").ToList();
        Assert.Equal(Enumerable.Range(1, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), gold.Skip(1).Select(s => s.Total));
        Assert.Equal("", gold[0].Total); // nothing owned before
        // Entry 0 is the empty total and entry 1 is "1", so 39 steps lie between entry 1 and the
        // last. Averaging them evens out the rounding to whole frames.
        float goldPace = (gold[^1].Time - gold[1].Time) / 39;
        Assert.InRange(goldPace, 0.025f - 0.001f, 0.025f + LobbyFixture.Frame);

        var pet = seen.Where(s => s.Name == "Ember pup").ToList();
        Assert.Equal(("", ""), (pet.Single().Gained, pet.Single().Total));
        // A second between one prize's end and the next one's entrance.
        Assert.InRange(gold[0].Time - ryn[^1].Time, 1f, 1.05f + 0.05f + LobbyFixture.Frame);
        Assert.Equal("Ember pup", idleAt);
        Assert.Equal(1, refreshes);
        Assert.False(reveal.IsPlaying);
    }
}

/// <summary>The won chest flying into the lobby's chests button after a match.</summary>
public sealed class ChestWonInMatchTests
{
    [Fact]
    public void TheWonChestRisesWaitsAndShrinksIntoTheChestsButtonOnce()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        var network = new Kelvorn.Engine.Scene.SceneObject("network").AddComponent<Kelvorn.Game.Net.NetworkClient>();
        network.ChestId = 2;
        // One frame is enough for the chest to be taken over: the motor plays and the client's
        // ChestId is back at 0, which keeps the same chest from flying again.
        f.Host.Step(LobbyFixture.Frame);
        var motor = Kelvorn.Engine.Scene.SceneObject.FindFirstActive<ChestAnimationMotor>()!;
        Assert.True(motor.IsPlaying);
        Assert.Equal(0, network.ChestId);
        var icon = motor.chestRect!;
        var image = icon.SceneObject.GetComponent<Kelvorn.Engine.UI.Image>()!;
        f.StepSeconds(1.5f);
        Assert.Equal(ChestAnimationMotor.RisePosition, icon.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(100, 100), icon.SizeDelta);
        Assert.Equal(1f, image.Color.A, 2);
        f.StepSeconds(3.2f);
        Assert.False(motor.IsPlaying);
        Assert.Equal(0f, image.Color.A, 2);
        var button = (Kelvorn.Engine.UI.RectTransform)f.Lobby!.Transform.Find(ChestAnimationMotor.ChestsButton)!;
        var target = Kelvorn.Game.Core.StaticComponents.Instance!.GetRelativeChildPosition(button);
        Assert.True(System.Numerics.Vector2.Distance(target, icon.AnchoredPosition) < 1f, $"ended at {icon.AnchoredPosition}, the button is at {target}");
        Assert.Equal(new System.Numerics.Vector2(20, 20), icon.SizeDelta);
        // Another second passes with ChestId at 0, to show that the finished flight does not start
        // over.
        f.StepSeconds(1f);
        Assert.False(motor.IsPlaying);
    }
}
