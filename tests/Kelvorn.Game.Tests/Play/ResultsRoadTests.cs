using System.Text.RegularExpressions;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// What the lobby and its windows report, played with the real servers: the hand game's verdict against the
/// hands it shows, the ranking window's tabs clicked in a hurry, what a shop purchase says, and the lobby after a
/// visit to the world.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class ResultsRoadTests(LookWindow window)
{
    [Fact]
    public void TheHandGamesVerdictFollowsTheTwoHandsItShowsAndCloseAnswersWhileThePlayerPicks()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        EnterWorld(game, a);
        // Walk onto the hand table's spot from its left: the table's host stands on its right.
        float table = a.Within(() => a.Host.Scenes.FindFirstActive<JoKenPoTable>()!.Transform.Position.X);
        WalkTo(game, a, table - 2.2f);
        WalkTo(game, a, table);
        for (int i = 0; i < 4 && !a.Within(() => JoKenPoMotor.Ensure(a.Host).IsOpen); i++)
        {
            game.Run(0.8);
            a.Tap(FighterAction.Interact, 8);
        }
        game.Until(a, () => a.Within(() => JoKenPoMotor.Ensure(a.Host).IsOpen), $"the hand table did not open (fighter at {a.Fighter!.Transform.Position.X}, table at {table})", 5);

        string[] picks = { "Rock", "Paper", "Scissor", "Rock", "Paper" };
        int verdicts = 0;
        foreach (var pick in picks)
        {
            if (a.FindButton("Play") != null) a.Click("Play");
            game.Until(a, () => Hands(a).Any(h => h.Interactable), "the hands never opened to a pick", 10);
            var close = a.FindButton("Close");
            Assert.True(close != null && a.Within(close.IsInteractable), "Close does not answer while the player picks");
            a.Click(pick);
            game.Until(a, () => Result(a).Length > 0, "no verdict", 15);
            var (mine, rival) = ShownHands(a);
            Assert.Equal(pick, mine);
            var expected = JoKenPoMotor.CalculateResult(Enum.Parse<JoKenPoAction>(mine), Enum.Parse<JoKenPoAction>(rival));
            string verdict = Result(a);
            Assert.True(expected switch
            {
                JoKenPoMotor.Result.PlayerWon => verdict.StartsWith("You won!", StringComparison.Ordinal),
                JoKenPoMotor.Result.ComputerWon => verdict.StartsWith("You lost", StringComparison.Ordinal),
                _ => verdict.StartsWith("Tie", StringComparison.Ordinal),
            }, $"{mine} against {rival} reads \"{verdict}\"");
            verdicts++;
            // The two hands stay on show with the verdict until the next round starts.
            game.Run(0.5);
            if (expected != JoKenPoMotor.Result.Tie)
            {
                Assert.Equal((mine, rival), ShownHands(a));
                a.Shot("hand-game-verdict");
            }
            game.Until(a, () => Result(a).Length == 0 || a.FindButton("Play") != null, "the board did not come back", 10);
        }
        Assert.Equal(picks.Length, verdicts);
        a.Click("Close");
        game.Until(a, () => !a.Within(() => JoKenPoMotor.Ensure(a.Host).IsOpen), "the hand game did not close");
    }

    [Fact]
    public void RankingTabsClickedInAHurryKeepTheWindowOpen()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        a.Click("Ranking");
        game.Until(a, () => a.Shows("Rankings"), "the ranking window did not open");
        // Twice through every tab, each clicked as soon as the window takes a click again.
        string[] tabs = { "Global", "Month", "Week", "Daily", "Experience", "Deaths", "Kills" };
        for (int round = 0; round < 2; round++)
            foreach (var tab in tabs)
                a.Click(tab, 10); // as soon as the tab is up and nothing (the loading veil of the ask before) covers it
        game.Run(1.5);
        Assert.True(a.Shows("Rankings"), "the ranking window closed: " + a.Screen());
        Assert.False(a.Shows("busy"), "the servers answered busy: " + a.Screen());
    }

    [Fact]
    public void AShopPurchaseSaysWhatItBoughtAndWhatItCost()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        long before = Diamonds(a);
        a.Click("Shop");
        // The first chest on sale is picked at once; its price button reads the amount beside the currency's icon.
        game.Until(a, () => a.FindButton("120") != null, "no price on the buy button: " + a.Screen());
        game.Run(1.0); // the window slides in
        a.Click("120");
        game.Until(a, () => a.Shows("is waiting in your chests"), "the purchase said nothing: " + a.Screen());
        Assert.True(a.Shows("-120 Diamonds"), a.Screen());
        Assert.Equal(before - 120, Diamonds(a));
        game.Run(1.0);
        a.Shot("shop-purchase");
    }

    [Fact]
    public void BackFromTheWorldTheLobbyCountsOnFromWhereItWasAndShowsTheStoredExperience()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        int atLogin = RewardSeconds(a);
        EnterWorld(game, a);
        // The match bar's experience never runs past its level's: "EXP. 730/94" was the backend's total over a
        // curve the backend does not level by.
        var bar = ExperienceBar(a);
        Assert.True(bar.Experience < bar.Next, $"the bar reads {bar.Experience}/{bar.Next}");
        game.Run(12);
        a.Click("Leave");
        game.Until(a, () => a.LobbyOpen, "the lobby did not come back", 40);
        game.Run(2);
        int back = RewardSeconds(a);
        Assert.True(back <= atLogin - 10, $"the hourly countdown went back to its sign-in value: {atLogin} s then {back} s");
        // What the lobby shows is what the backend holds now.
        var stored = a.Within(() => Kelvorn.Game.Backend.Client.DBAuth.Instance!.UserStatistics!);
        Assert.True(a.Shows($"XP {stored.experience}/"), a.Screen());
        a.Shot("lobby-after-the-world");
    }

    private static void EnterWorld(PlayedGame game, PlayedClient a)
    {
        a.Click("Enter the world");
        a.Click("Zone 1", 20);
        game.Until(a, () => a.Playing, "did not reach the lobby zone with a fighter", 40);
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "the fighter did not land");
    }

    private static void WalkTo(PlayedGame game, PlayedClient a, float x)
    {
        var way = a.Fighter!.Transform.Position.X > x ? FighterAction.Left : FighterAction.Right;
        a.Press(way);
        game.Until(a, () => way == FighterAction.Left ? a.Fighter!.Transform.Position.X <= x + 0.2f : a.Fighter!.Transform.Position.X >= x - 0.2f,
            $"did not walk to {x}", 15);
        a.Release(way);
        game.Run(0.4);
    }

    private static List<JoKenPoObject> Hands(PlayedClient a)
        => a.Within(() => a.Host.Scenes.FindAllActive<JoKenPoObject>().Where(h => a.Shown(h.SceneObject)).ToList());

    /// <summary>The player's hand and the rival's, as their captions and faces read.</summary>
    private static (string Mine, string Rival) ShownHands(PlayedClient a)
    {
        var hands = Hands(a);
        string Face(string caption) => hands.Single(h => h.caption!.Text == caption).icon!.Text;
        return (Face("You"), Face("Rival"));
    }

    private static string Result(PlayedClient a)
        => a.Within(() => PlayedClient.Plain(a.Host.Scenes.FindFirstActive<JoKenPoUI>()?.resultText?.Text ?? ""));

    private static long Diamonds(PlayedClient a)
        => a.Within(() => Kelvorn.Game.Backend.Client.KelvornController.Instance!.Inventory.GetUserCoin(2));

    private static int RewardSeconds(PlayedClient a)
    {
        var m = Regex.Match(a.Screen(), @"Reward In (\d+)m (\d+)s");
        Assert.True(m.Success, "no hourly countdown: " + a.Screen());
        return int.Parse(m.Groups[1].Value) * 60 + int.Parse(m.Groups[2].Value);
    }

    private static (int Experience, int Next) ExperienceBar(PlayedClient a)
    {
        var m = Regex.Match(a.Screen(), @"EXP\. (\d+)/(\d+)");
        Assert.True(m.Success, "no experience bar: " + a.Screen());
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }
}
