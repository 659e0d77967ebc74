/*
 * Checks the hand game in three layers: the result rule, the prize draws and one timed round. The
 * rule is compared between the game's JoKenPoMotor and the server's MiniGameEndpoints, and each
 * side's weighted draw is tested on its own. The round test opens the motor, steps the host
 * through reveal, choice and result, and closes it again; its waits build on one another, so
 * changing one shifts all the later checks.
 */
using Kelvorn.Backend.Endpoints;
using Kelvorn.Engine;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The hand game: its result table (the same on the server), the weighted prizes, and a round on a fixed clock.</summary>
public sealed class JoKenPoTests
{
    [Theory]
    [InlineData(JoKenPoAction.Rock, JoKenPoAction.Scissor, JoKenPoMotor.Result.PlayerWon)]
    [InlineData(JoKenPoAction.Rock, JoKenPoAction.Paper, JoKenPoMotor.Result.ComputerWon)]
    [InlineData(JoKenPoAction.Rock, JoKenPoAction.Rock, JoKenPoMotor.Result.Tie)]
    [InlineData(JoKenPoAction.Paper, JoKenPoAction.Rock, JoKenPoMotor.Result.PlayerWon)]
    [InlineData(JoKenPoAction.Paper, JoKenPoAction.Scissor, JoKenPoMotor.Result.ComputerWon)]
    [InlineData(JoKenPoAction.Paper, JoKenPoAction.Paper, JoKenPoMotor.Result.Tie)]
    [InlineData(JoKenPoAction.Scissor, JoKenPoAction.Paper, JoKenPoMotor.Result.PlayerWon)]
    [InlineData(JoKenPoAction.Scissor, JoKenPoAction.Rock, JoKenPoMotor.Result.ComputerWon)]
    [InlineData(JoKenPoAction.Scissor, JoKenPoAction.Scissor, JoKenPoMotor.Result.Tie)]
    [InlineData((JoKenPoAction)7, JoKenPoAction.Rock, JoKenPoMotor.Result.Tie)]
    public void TheResultTableIsTheSameOnTheBoardAndOnTheServer(JoKenPoAction player, JoKenPoAction computer, JoKenPoMotor.Result result)
    {
        // A value outside the three hands, such as 7, gives a tie on both sides instead of an
        // exception.
        Assert.Equal(result, JoKenPoMotor.CalculateResult(player, computer));
        // The server works on plain integers, so the casts hold only while both sides number hands
        // and results alike.
        Assert.Equal((int)result, MiniGameEndpoints.Result((int)player, (int)computer));
    }

    [Fact]
    public void APrizeWeighedThreeIsDrawnThreeTimesAsOftenAsOneWeighedOneAndWeightNoneNever()
    {
        var host = new EngineHost();
        using (host)
        {
            var motor = JoKenPoMotor.Ensure(host);
            // Clearing the motor's own prizes leaves a total weight of 1 + 3 + 0 = 4 for the
            // checks below.
            motor.rewards.Clear();
            var one = new Reward { probability = 1, reward = new CoinReward { minAmount = 5, maxAmount = 10 } };
            var three = new Reward { probability = 3, reward = new CoinReward { minAmount = 1, maxAmount = 1 } };
            var none = new Reward { probability = 0, reward = new CoinReward() };
            motor.rewards.AddRange(new[] { one, three, none });
            // A fixed seed makes the counts the same on each run with the same runtime.
            var random = new Random(3);
            var counts = new Dictionary<Reward, int> { [one] = 0, [three] = 0, [none] = 0 };
            for (int i = 0; i < 8000; i++) counts[motor.GetRandomReward(random)!]++;
            Assert.Equal(0, counts[none]);
            // Of 8000 draws about 2000 should fall on weight 1 and 6000 on weight 3, a ratio of 3;
            // the range allows ten percent either way.
            Assert.InRange(counts[three] / (double)counts[one], 2.7, 3.3);
            // The argument is a weight, not an index: 1 of 4 is 25 percent, whereas the prize at
            // index 1 would give 75.
            Assert.Equal(25, motor.GetProbability(1), 3);

            var coins = (CoinReward)one.reward!;
            Assert.Equal("5 - 10", coins.Amount);
            var seen = Enumerable.Range(0, 400).Select(_ => coins.GetAmount(random)).ToHashSet();
            // Range(5, 6) is 5 to 10, so both ends of the amount can be drawn; 400 draws make it
            // all but certain that each of the six values turns up.
            Assert.Equal(Enumerable.Range(5, 6).ToHashSet(), seen);
        }
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.249, 0)]
    [InlineData(0.25, 1)]
    [InlineData(0.999, 1)]
    public void TheServersDrawTakesEachPrizeAsOftenAsItsWeight(double roll, int prize)
    {
        var prizes = new List<Kelvorn.Backend.Seed.SeedData.JoKenPoPrize>
        {
            new() { Probability = 1, CoinId = 2 },
            new() { Probability = 3, CoinId = 1 },
            new() { Probability = 0, CoinId = 4 },
        };
        // The total weight is 4, so the first prize owns rolls below 1/4 and the second the rest:
        // 0.249 is 0.996 of the weight and still the first, while 0.25 is exactly 1 and already
        // the second. The prize of weight 0 gets no share.
        Assert.Same(prizes[prize], MiniGameEndpoints.Draw(prizes, roll));
    }

    [Fact]
    public void HandsTakeNoTapBeforeTheRevealEndsNorAfterAChoiceAndATieStartsTheNextGameByItself()
    {
        using var host = new EngineHost();
        var motor = JoKenPoMotor.Ensure(host);
        int closed = 0;
        motor.Open(() => closed++);
        host.Step(0.02f);
        var ui = motor._ui!;
        Assert.True(ui.playButton!.SceneObject.ActiveSelf);
        ui.RequestPlay();
        Assert.False(ui.playButton.SceneObject.ActiveSelf);
        Assert.All(ui.buttonsToEnable, b => Assert.False(b.Interactable));
        host.StepFrames(60, 0.02f); // 1.2 s: the third hand not yet shown
        // The handler is called directly, so the refusal has to come from the game's code and not
        // from the disabled button.
        ui.objects[0].OnClick();
        Assert.Null(motor.PlayerChoice);
        // This brings the reveal to 80 frames, 1.6 seconds, when all three hands are shown and can
        // be tapped.
        host.StepFrames(20, 0.02f);
        Assert.Equal(new[] { "Rock", "Paper", "Scissor" }, ui.objects.Select(o => o.IconAnimation));
        Assert.All(ui.objects, o => Assert.True(o.Interactable));

        ui.objects[0].OnClick();
        Assert.Equal(JoKenPoAction.Rock, motor.PlayerChoice);
        ui.objects[2].OnClick();
        Assert.Equal(JoKenPoAction.Rock, motor.PlayerChoice);
        // After the choice all three objects carry the player's hand, so their action no longer
        // tells which one was tapped.
        Assert.All(ui.objects, o => Assert.Equal(JoKenPoAction.Rock, o.action));

        // Two moves of a second, the opponent's 2.7 s, then the result a second later.
        host.StepFrames(230, 0.02f);
        // 230 frames are 4.6 seconds and the next ten reach 4.8, so the result must arrive between
        // the two.
        Assert.Null(motor.LastResult);
        host.StepFrames(10, 0.02f);
        Assert.NotNull(motor.ComputerChoice);
        // The opponent's hand is not fixed here, so the expected result is worked out from
        // whatever it chose.
        Assert.Equal(JoKenPoMotor.CalculateResult(JoKenPoAction.Rock, motor.ComputerChoice!.Value), motor.LastResult);
        host.StepFrames(55, 0.02f);
        // Both endings can occur from run to run. A tie needs 35 more frames, after which the
        // hands are back without the play button; a win or loss brings the play button back.
        if (motor.LastResult == JoKenPoMotor.Result.Tie)
        {
            host.StepFrames(35, 0.02f);
            Assert.False(ui.playButton.SceneObject.ActiveSelf);
            Assert.All(ui.objects, o => Assert.True(o.SceneObject.ActiveSelf));
        }
        else Assert.True(ui.playButton.SceneObject.ActiveSelf);

        ui.RequestClose();
        host.StepFrames(20, 0.02f);
        // The callback given to Open must have run exactly once by the time the closing is over.
        Assert.Equal(1, closed);
        Assert.False(motor.IsOpen);
    }
}
