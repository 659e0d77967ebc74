/*
 * Checks how a training bot wanders, attacks and takes hits by stepping a headless host and
 * reading the bot's state, position, direction and last trigger. xUnit builds a new instance for
 * each test case, so the constructor's scene is fresh every time. A test creates its own bot near
 * X 15, arranges the fighter or the bot around it, then advances time through Run or RunUntil.
 * Nothing else moves the clock, so frame counts stand for durations: 50 frames are one second.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The arena's walking bots on the free training ground (its standing bots taken away), with a fixed 0.02 s clock.</summary>
public sealed class TrainingBotTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly EngineHost _host = new();
    private readonly ScriptedInputBackend _keys = new();
    private readonly SimplePlayerController _fighter;

    public TrainingBotTests()
    {
        _host.AddSystem(new InputSystem(_keys));
        _fighter = TutorialScene.Build();
        foreach (var standing in _host.Scenes.FindAllActive<WalkerController>()) SceneObject.Destroy(standing.SceneObject);
        // At -6 the fighter is 21 units from a bot created at 15, far enough that a test which
        // leaves it here sees the bot keep to its random walk.
        _fighter.Transform.Position = new Vector2(-6, 0.05f);
        Run(10);
    }

    public void Dispose() => _host.Dispose();

    private void Run(int frames) => _host.StepFrames(frames, Frame);

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition that
    /// already holds costs no frame and one met by the final step still counts.
    /// </summary>
    private bool RunUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            _host.Step(Frame);
        }
        return condition();
    }

    [Fact]
    public void ALoneBotWalksToARandomSpotOfTheArenaFacingItThenIdlesOneToTwoSecondsAndWalksOn()
    {
        var bot = TrainingBot.Create(new Vector2(15, 0));
        Run(1);
        Assert.Equal(WalkerController.State.RandomWalking, bot.state);
        var goal = bot.agent!.Goal!.Value;
        Assert.InRange(goal.X, 10, 20);
        // A goal of 12 lies left of the start at 15 and gives -1; a goal of 18 gives 1.
        Assert.Equal(goal.X < 15 ? -1 : 1, bot.dir);
        Assert.True(RunUntil(() => bot.state == WalkerController.State.Idle, 600), "the bot never reached its spot");
        Assert.Equal(goal.X, bot.Transform.Position.X, 3);
        Assert.Equal("I", bot.lastTrigger);
        // 49 frames are 0.98 s, just short of the shortest idle. The 52 allowed next bring the
        // total to 101 frames, or 2.02 s, just past the longest.
        Run(49);
        Assert.Equal(WalkerController.State.Idle, bot.state);
        Assert.True(RunUntil(() => bot.state == WalkerController.State.RandomWalking, 52), "the bot did not walk on within two seconds");
        Assert.Equal("R", bot.lastTrigger);
    }

    [Theory]
    [InlineData(false, WalkerController.StrikePush)]
    [InlineData(true, 0f)]
    public void ABotWalksUpToANearFighterAndStrikesAndAGuardTakesTheBlowWithoutAPush(bool guard, float pushed)
    {
        _fighter.Transform.Position = new Vector2(12, 0.05f);
        Run(20);
        var bot = TrainingBot.Create(new Vector2(14.5f, 0));
        var strikes = new List<bool>();
        bot.OnStrike = (_, guarded) => strikes.Add(guarded);
        // Stopped where it stands, the bot looks about first; the next look finds the fighter near and it walks up.
        Run(1);
        bot.randomWalker!.ExternalDispose();
        bot.Transform.Position = new Vector2(14.5f, 0);
        bot.SetIdleState();
        if (guard) _fighter.GetComponent<SimplePlayerInputHandler>()!.InputDefense();
        // Read before the bot walks up, this is the base for both the reach and the push measured
        // below.
        float before = _fighter.Transform.Position.X;
        Assert.True(RunUntil(() => strikes.Count > 0, 300), "the bot never struck");
        Assert.Equal(-1, bot.dir);
        // Within its reach: the front ray of 1 to the fighter's near side.
        Assert.InRange(bot.Transform.Position.X - before, 0.3f, 1.3f);
        Assert.Equal("C1", bot.lastTrigger);
        Assert.Equal(guard, strikes[0]);
        // The bot strikes facing left, so an unguarded blow lowers the fighter's X by StrikePush,
        // while a guarded one leaves it where it was.
        Assert.Equal(before - pushed, _fighter.Transform.Position.X, 3);
        // While the fighter stays in front it strikes again 0.4 s later, with its second blow.
        Run(21);
        Assert.True(strikes.Count >= 2, "no second blow");
        Assert.Equal("C2", bot.lastTrigger);
    }

    [Fact]
    public void AHitStopsTheWalkTurnsTheBotToItsAttackerAndEachHitPostponesTheWalkUntilTheTenthKnocksItOut()
    {
        var bot = TrainingBot.Create(new Vector2(15, 0));
        Run(1);
        bot.agent!.SetDestination(new Vector2(19, 0));
        Assert.Equal(1, bot.dir);
        var attacker = new Vector2(14, 0);
        float x = bot.Transform.Position.X;
        bot.OnOpponentHit(0.1f, attacker);
        Assert.Equal(WalkerController.State.OnDamage, bot.state);
        Assert.True(bot.agent.IsIdle);
        Assert.Equal(-1, bot.dir);
        // Turned to the attacker on its left, it is pushed away from it, to the right.
        Assert.Equal(x + WalkerController.Push, bot.Transform.Position.X, 3);
        // These hits come 0.3 s apart, 0.9 s in all, and the bot stays in OnDamage because each
        // one starts the wait again. After the last, it still waits at 0.38 s and is out of it by
        // 0.42 s.
        for (int i = 0; i < 3; i++)
        {
            Run(15);
            Assert.Equal(WalkerController.State.OnDamage, bot.state);
            bot.OnOpponentHit(0.1f, attacker);
        }
        Run(19);
        Assert.Equal(WalkerController.State.OnDamage, bot.state);
        Run(2);
        Assert.NotEqual(WalkerController.State.OnDamage, bot.state);

        WalkerController? gone = null;
        bot.OnDestroyedEvent = b => gone = b;
        // One hit at the start and three in the loop make four; these six bring the count to ten.
        for (int i = 4; i < 10; i++) bot.OnOpponentHit(0.1f, attacker);
        Run(1);
        Assert.Same(bot, gone);
        Assert.True(bot.IsDestroyed);
    }
}
