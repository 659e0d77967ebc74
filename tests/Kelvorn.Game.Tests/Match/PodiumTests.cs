/*
 * Checks the end-of-match podium: where its cards come to rest, how they slide in and out over
 * time, and when the match flow brings it in or takes it away. The first test works on pure
 * position arithmetic, while the animated ones make a fresh host current, build the podium or a
 * whole gameplay scene, and then step a fixed 0.02 s frame, so a frame count stands for an exact
 * time. Positions from CardPosition are in podium units and must be multiplied by UnitScale before
 * they are compared with a card's AnchoredPosition.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

public class PodiumTests
{
    /// <summary>
    /// Columns are 82 units apart and centred on the cards of the first row. With four cards, card
    /// 3 lies 1.5 columns right of the centre, so x is 123, and three steps of ten below 50 give y
    /// 20. With five cards, card 4 wraps to column 0, giving x -123 and y 50 - 90 = -40.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 50)]
    [InlineData(2, 0, -41, 50)]
    [InlineData(2, 1, 41, 40)]
    [InlineData(4, 0, -123, 50)]
    [InlineData(4, 3, 123, 20)]
    [InlineData(5, 3, 123, 20)]
    [InlineData(5, 4, -123, -40)]   // the second row starts under the first card
    [InlineData(9, 8, -123, -130)]
    public void Cards_end_in_rows_of_four_each_ten_lower_rows_ninety_apart(int n, int i, float x, float y)
    {
        var (from, to) = KelvornScoreboard.CardPosition(i, n);
        Assert.Equal(new Vector2(x, KelvornScoreboard.StartY), from);
        Assert.Equal(new Vector2(x, y), to);
    }

    [Fact]
    public void Cards_slide_in_one_after_another_and_the_fade_in_event_runs_once()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var podium = new SceneObject("podium").AddComponent<KelvornScoreboard>();
        podium.canvas = (RectTransform)new SceneObject("canvas", new RectTransform()).Transform;
        int arrived = 0;
        // Counts the calls instead of setting a flag, so an event raised once per card would show
        // up as 2.
        podium.onFadeCompleteEvents = () => arrived++;
        var users = new[] { ("Ash", 3, 1), ("Birch", 1, 3) }.Select(u => new DBNetworkScore { nickname = u.Item1, kills = u.Item2, deaths = u.Item3 }).ToList();
        podium.FadeIn(users);
        Assert.Equal(("1°", "3/1", "Ash"), KelvornScoreboard.CardTexts(1, users[0]));

        host.StepFrames(10, 0.02f); // 0.2 s: the first card halfway, the second still waiting on top
        var cards = podium.Cards;
        const float u = KelvornScoreboard.UnitScale; // podium units are drawn this much larger
        Assert.InRange(cards[0].AnchoredPosition.Y, 100 * u, 200 * u);
        Assert.Equal(KelvornScoreboard.StartY * u, cards[1].AnchoredPosition.Y);
        // Sixty more frames bring the total to 1.4 s, by which time both cards must rest at their
        // CardPosition targets for two cards.
        host.StepFrames(60, 0.02f);
        Assert.Equal(new Vector2(-41, 50) * u, cards[0].AnchoredPosition);
        Assert.Equal(new Vector2(41, 40) * u, cards[1].AnchoredPosition);
        Assert.Equal(1, arrived);

        bool gone = false;
        podium.FadeOut(() => gone = true);
        // 1.2 s is enough for the cards but not for the background, so the podium still counts as
        // shown. The next 25 frames, 0.5 s, must finish the fade and run the callback.
        host.StepFrames(60, 0.02f); // the cards slide out, then the background fades
        Assert.True(podium.IsShown);
        host.StepFrames(25, 0.02f);
        Assert.True(gone);
        Assert.False(podium.IsShown);
        // Cards leave on the side opposite to where they came in: they start at StartY and end at
        // its negative.
        Assert.Equal(-KelvornScoreboard.StartY * u, cards[1].AnchoredPosition.Y);
    }

    [Fact]
    public void A_result_without_kills_or_deaths_shows_none_rather_than_made_up_numbers()
    {
        // The JSON carries experience alone, so the two missing counts must read as 0.
        Assert.True(WireJson.TryDeserialize<UnlimitedMatchScore>("{\"experience\":40}", out var score, out _));
        Assert.Equal((0, 0, 40), (score!.kill, score.death, score.experience));
    }

    [Fact]
    public void The_match_end_brings_the_podium_in_only_once_the_round_messages_showing_have_shown()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var scene = GameplayScene.Build();
        // A message sequence has to be running before the match ends, otherwise the podium would
        // have nothing to wait for.
        scene.RoundManager!.InsertMessage(null, "KO", "Youwin");
        host.Step(0.02f);
        var podium = host.Scenes.FindFirstActive<KelvornScoreboard>()!;
        scene.GameplayManager!.OnPlayModeEnded("{\"users\":[{\"network_id\":2,\"score\":2,\"nickname\":\"Ash\",\"character_id\":1,\"kills\":2,\"deaths\":0},{\"network_id\":3,\"nickname\":\"Birch\"}]}");
        Assert.False(podium.IsShown);
        // Stops at the first frame that shows the podium, so the next check sees the message
        // screen at that very moment. The limit of 600 frames is 12 s.
        for (int i = 0; i < 600 && !podium.IsShown; i++) host.Step(0.02f);
        Assert.True(podium.IsShown, "the podium comes once the messages have shown");
        Assert.False(host.Scenes.FindFirstActive<MessageScreen>()!.IsRunning);
        Assert.Equal(["Ash", "Birch"], podium.rewards.Select(r => r.nickname));

        // An end without a readable podium shows an empty one rather than failing.
        Assert.Empty(GameplayManager.PodiumLines("not json"));
        Assert.Empty(GameplayManager.PodiumLines("{\"users\":7}"));
    }

    [Fact]
    public void The_ranked_or_chest_end_keeps_the_podium_two_seconds_then_slides_it_out_before_leaving()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var scene = GameplayScene.Build();
        var podium = host.Scenes.FindFirstActive<KelvornScoreboard>()!;
        podium.Configure([new DBNetworkScore { nickname = "Ash" }, new DBNetworkScore { nickname = "Birch" }]);
        host.StepFrames(60, 0.02f);
        var lines = new List<string>();
        void Listen(string line) { lock (lines) lines.Add(line); }
        // The log event is reached statically and outlives this host, so the handler is removed in
        // the finally block even when an assertion fails.
        Kelvorn.Engine.App.Log.Line += Listen;
        try
        {
            scene.GameplayManager!.CloseScoreboard("D");
            host.StepFrames(95, 0.02f); // 1.9 s
            Assert.True(podium.IsShown);
            Assert.Equal(KelvornScoreboard.CardPosition(0, 2).To * KelvornScoreboard.UnitScale, podium.Cards[0].AnchoredPosition);
            host.StepFrames(100, 0.02f);
            Assert.False(podium.IsShown);
            lock (lines)
            {
                Assert.Contains("origin: D", lines);
                // IndexOf gives -1 for a missing line, which would pass the order comparison, so
                // the presence of the first line is checked as well.
                Assert.True(lines.IndexOf("Completao") < lines.IndexOf("AbandonarPartidaCallback") && lines.Contains("Completao"), "the podium is out before the player leaves");
            }
        }
        finally { Kelvorn.Engine.App.Log.Line -= Listen; }
    }
}
