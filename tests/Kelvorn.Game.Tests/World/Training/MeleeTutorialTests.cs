/*
 * Takes the melee tutorial through its stages 1 to 4 in a single run, since each stage can only be
 * reached from the one before. Bots are beaten by direct hits through KnockOut, while
 * TutorialWorld handles talks and time.
 */
using Kelvorn.Game.World;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The melee tutorial on the guided scene: the wave of six, the word with the guide, then ten bots kept up.</summary>
public sealed class MeleeTutorialTests
{
    /// <summary>
    /// Hits the bot from half a unit to its left until its destruction is requested, ten times at
    /// most, then runs one frame so that the tutorial can notice the loss.
    /// </summary>
    private static void KnockOut(TutorialWorld w, WalkerController bot)
    {
        for (int i = 0; i < 10 && !bot.IsDestroyRequested; i++) bot.OnOpponentHit(0.1f, bot.Transform.Position + new System.Numerics.Vector2(-0.5f, 0));
        w.Run(1);
    }

    [Fact]
    public void TheWaveOfSixEndsWithItsLastBotThenWaitsForTheGuideAndPracticeKeepsTenBots()
    {
        using var w = new TutorialWorld();
        w.Choose(1);
        w.Read("selectMelee");
        w.Read("intro");
        var melee = MeleeTutorialHandler.Instance!;
        var spawns = new List<float>();
        var template = melee.botTemplate;
        // Wraps the bot factory to note each spawn's x and still build the real bot. It must be in
        // place before the talk that starts the wave.
        melee.botTemplate = at =>
        {
            spawns.Add(at.X);
            return template(at);
        };
        w.RunUntil(() => melee.Stage == 1, 200, "the guide at the arena");
        Assert.Equal(BaseTutorialController.GuideSpots[3].X, w.Guide.Transform.Position.X, 3);
        foreach (var b in new[] { TutorialHUDHandler.Jump, TutorialHUDHandler.Melee, TutorialHUDHandler.Charge, TutorialHUDHandler.Defense, TutorialHUDHandler.Teleport, TutorialHUDHandler.Auxiliar, TutorialHUDHandler.Leave })
            Assert.True(w.Hud.IsButtonInteractable(b), $"{b} is off");
        w.TalkToGuide();
        w.Read("introMissionInitialize");

        Assert.Equal(2, melee.Stage);
        Assert.Equal(6, melee.bots.Count);
        Assert.Equal(6, spawns.Count);
        Assert.Equal(10, spawns[0]);
        foreach (float x in spawns.Skip(1)) Assert.True(x == MathF.Floor(x) && x >= 11 && x <= 19, $"a wave bot stands at {x}");
        // A word with the guide during the wave is its help only.
        w.TalkToGuide();
        w.Read("introDoubt");
        Assert.Equal(2, melee.Stage);

        // A copy, because melee.bots shrinks as bots fall.
        var wave = melee.bots.ToList();
        foreach (var bot in wave.Take(5)) KnockOut(w, bot);
        Assert.Equal(2, melee.Stage);
        Assert.Single(melee.bots);
        KnockOut(w, wave[5]);
        Assert.Equal(3, melee.Stage);
        w.Run(50);
        Assert.False(w.Box.IsOpen);
        w.TalkToGuide();
        w.Read("introMissionComplete");

        Assert.Equal(4, melee.Stage);
        Assert.Equal(10, melee.bots.Count);
        KnockOut(w, melee.bots[3]);
        Assert.Equal(9, melee.bots.Count);
        // With the frame inside KnockOut this makes ten, and the gap is still open; two frames
        // later the replacement must be there.
        w.Run(9);
        Assert.Equal(9, melee.bots.Count);
        w.Run(2);
        Assert.Equal(10, melee.bots.Count);
        w.TalkToGuide();
        w.Read("alreadyCompleted");
    }
}
