using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Play;
using Kelvorn.Game.World.Mobs;

namespace Kelvorn.Game.Tests.World.Played;

/// <summary>
/// The hunt road as a player takes it: the gel hunt from Vennabel in the lobby zone, Lisquet's way to the hunting
/// grounds (another dimension, so another server), where the gels struck down with the melee key are counted.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class HuntPlayedTests(LookWindow window)
{
    private const float VennabelX = 13.3f, LisquetX = -14.2f;

    private static List<(float X, bool Alive)> Gels(PlayedClient p) => p.Within(() =>
        p.Host.Scenes.FindAllActive<NetworkMobBehavior>().Where(m => !m.IsDestroyed && m.mobProperty?.id == 1)
            .Select(m => (m.Transform.Position.X, !m.Dead)).ToList());

    /// <summary>After a fall: the respawn screen's button, then the fighter back on the grounds.</summary>
    private static void Revive(PlayedClient p)
    {
        if (p.FindButton("Spawn") == null) return;
        p.Click("Spawn");
        p.Game.Until(p, () => p.Playing && p.FindButton("Spawn") == null, "the fighter did not come back", 20);
        p.Game.Run(1);
    }

    /// <summary>Walks up to the nearest standing gel from the fighter's side and strikes with the melee key until it falls.</summary>
    private static void StrikeDownAGel(PlayedClient p)
    {
        p.Game.Until(p, () => Gels(p).Any(g => g.Alive), "no gel stands on the grounds", 20);
        float me = p.X();
        var gel = Gels(p).Where(g => g.Alive).OrderBy(g => Math.Abs(g.X - me)).First();
        int before = Gels(p).Count(g => g.Alive);
        for (int blows = 0; blows < 40 && Gels(p).Count(g => g.Alive) >= before; blows++)
        {
            if (p.FindButton("Spawn") != null) return;
            var now = Gels(p).Where(g => g.Alive).OrderBy(g => Math.Abs(g.X - p.X())).FirstOrDefault();
            if (now == default) break;
            if (Math.Abs(now.X - p.X()) > 0.9f) p.TryWalkTo(now.X + (p.X() < now.X ? -0.6f : 0.6f), 0.25f, attempts: 2);
            p.Tap(FighterAction.Melee);
            p.Game.Run(0.35);
        }
    }

    [Fact]
    public void AGelHuntTakenFromVennabelIsCarriedToTheHuntingGroundsAndCountedThere()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Gelbane");
        a.EnterZone();

        a.WalkTo(VennabelX);
        a.TalkHere("Vennabel");
        for (int i = 0; i < 4 && a.FindButton("Mission") == null; i++)
        {
            a.Tap(FighterAction.Interact);
            game.StepUntil(() => a.FindButton("Mission") != null, 2);
        }
        a.Click("Mission");
        a.Click("Gels");
        a.AdvanceTo("Defeat 10 gel");
        a.Tap(FighterAction.Interact);                                 // the proposal's second sentence
        game.Run(1.5);
        a.Tap(FighterAction.Interact);                                 // accept
        a.AdvanceTo("Happy hunting");
        a.EndTalk();
        game.Until(a, () => a.Shows("Derrotar 10 gel (0/10)"), "the hunt's panel did not show");

        // Lisquet's way to the hunting grounds: the zone picker of her dimension, its first zone.
        a.WalkTo(LisquetX);
        a.TalkHere("Lisquet");
        a.AdvanceTo("Shall I take you there?");
        a.Tap(FighterAction.Interact);
        a.AdvanceTo("Hold on tight");
        a.EndTalk();
        a.Click("Zone 1", 30);
        game.Until(a, () => a.Playing && Gels(a).Count > 0, "the hunting grounds and their gels did not come", 60);
        game.Until(a, () => a.Shows("Derrotar 10 gel (0/10)"), "the hunt was not carried onto the grounds");

        // The grounds' server counts the carried hunt: the first gel struck down moves the panel.
        for (int tries = 0; tries < 6 && !a.Shows("(1/10)"); tries++)
        {
            Revive(a);
            StrikeDownAGel(a);
        }
        Revive(a);
        game.Until(a, () => a.Shows("Derrotar 10 gel (1/10)"), "the first gel was not counted", 10);
        Assert.True(File.Exists(a.Shot("hunt-first-gel")));
    }
}
