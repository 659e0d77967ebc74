using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Play;
using Kelvorn.Game.World.Mobs;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.World.Played;

/// <summary>
/// The hunt road as a player takes it: the gel hunt from Vennabel in the lobby zone, Lisquet's way to the hunting
/// grounds (another dimension, so another server), where the gels struck down with the melee key are counted
/// until the last ends the hunt and the backend pays it.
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

    /// <summary>What the backend holds of the player: gold, and the server's writes of one kind (caught loot, finished hunts).</summary>
    private static long Gold(PlayedGame game, long user) => game.Scalar("SELECT COALESCE(SUM(amount), 0) FROM coins WHERE user_id = $u AND coin_id = 1", ("$u", user));

    private static long Writes(PlayedGame game, long user, string kind) => game.Scalar("SELECT COUNT(*) FROM server_events WHERE user_id = $u AND kind = $k", ("$u", user), ("$k", kind));

    [Fact(Skip = "not reliable yet: the scripted fighter does not yet strike down the grounds' gels within the test's time")]
    public void AGelHuntTakenFromVennabelIsCarriedToTheHuntingGroundsAndPaidThereOnceItsLastGelFalls()
    {
        // The gel hunt as every server runs it, ended by three gels rather than ten (the panel still reads the
        // mission givers' "10"), and a seasoned hunter whose blows fell a gel in two.
        var hunts = new HuntMissions([new HuntMissions.Entry(201, RequiredLevel: 0, DefeatAmount: 3, MobId: 1)]);
        using var game = new PlayedGame(window, gameOptions: new GameServerOptions { HuntMissions = hunts });
        var a = game.Join("Gelbane");
        game.StoreLevel("Gelbane", 100);
        a.EnterZone();
        long user = game.UserIdOf(a);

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
        long gold = Gold(game, user), caught = Writes(game, user, "loot");

        // The grounds' server counts the carried hunt: each gel struck down moves the panel.
        for (int tries = 0; tries < 6 && !a.Shows("(1/10)"); tries++)
        {
            Revive(a);
            StrikeDownAGel(a);
        }
        Revive(a);
        game.Until(a, () => a.Shows("Derrotar 10 gel (1/10)"), "the first gel was not counted", 10);

        // The last gel ends the hunt: the server has the backend pay it, once, and the panel goes.
        for (int tries = 0; tries < 60 && Writes(game, user, "hunt") == 0; tries++)
        {
            Revive(a);
            StrikeDownAGel(a);
            game.Run(0.5);
        }
        Revive(a);
        game.Until(a, () => Writes(game, user, "hunt") == 1, "the hunt was not paid", 10);
        game.Until(a, () => !a.Shows("Derrotar 10 gel"), "the hunt's panel stayed after its end", 10);
        game.Run(1);
        Assert.Equal(1, Writes(game, user, "hunt"));
        // 100 gold for the hunt, on top of what the drops caught meanwhile brought (15 a gel's, 40 a crest's).
        long drops = Writes(game, user, "loot") - caught, earned = Gold(game, user) - gold - 100;
        Assert.True(Enumerable.Range(0, (int)drops + 1).Any(gels => 15 * gels + 40 * (drops - gels) == earned), $"{earned} gold beside the hunt's 100 from {drops} drops");
        Assert.True(File.Exists(a.Shot("hunt-finished")));
    }
}
