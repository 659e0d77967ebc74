using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Play;

/// <summary>A fighter felled on the hunting grounds comes back by the spawn screen's button and plays on under the keys.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class HuntRespawnPlayTests(LookWindow window)
{
    [Fact]
    public void After_a_fall_on_the_hunting_grounds_Spawn_brings_back_a_fighter_that_walks_and_strikes()
    {
        using var game = new PlayedGame(window, gameOptions: new GameServerOptions { LobbyGameSettings = GameSettingsIds.Hunt, LobbyMap = HuntLayout.MapId });
        var a = game.Join("Quorra");
        a.Click("Enter the world");
        a.Click("Zone 1", 20);
        game.Until(a, () => a.Playing, "did not reach the hunting grounds", 40);
        int id = a.Network!.NetworkId;
        // The zone's game server, started by the master for it.
        var server = game.Servers.GameServers.Select(g => g.Server).First(s => s.Player(id)?.Room?.Hunt != null);
        var hunt = server.Player(id)!.Room!.Hunt!;
        var gel = hunt.Mobs.First(m => m.Home.X == 8f);

        // Worn down to one blow from falling, the fighter walks up to the gel and lets it strike.
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "the fighter did not land");
        game.Until(a, () => server.Player(id)?.Fighter is { Alive: true }, "the server has no fighter of the player");
        var fighter = server.Player(id)!.Fighter!;
        fighter.Health = 1;
        a.Press(FighterAction.Right);
        game.Until(a, () => fighter.Position.X > gel.Position.X - 1.2f || !fighter.Alive, "the fighter did not walk to the gel");
        a.Release(FighterAction.Right);
        game.Until(a, () => !fighter.Alive, "the gel never felled the fighter", 30);

        a.Click("Spawn", 20);
        game.Until(a, () => a.Playing && server.Player(id)!.Fighter is { Alive: true }, "Spawn brought no fighter back", 20);
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "the new fighter did not land");
        game.Run(1.5); // past the spawn grace
        var back = server.Player(id)!.Fighter!;
        Assert.True(File.Exists(a.Shot("hunt-respawned")));

        // It walks under the keys, as the server sees it.
        float from = back.Position.X;
        a.Hold(FighterAction.Right, 1.0);
        game.Until(a, () => back.Position.X > from + 1, "the respawned fighter did not walk");
        float left = back.Position.X;
        a.Hold(FighterAction.Left, 0.6);
        game.Until(a, () => back.Position.X < left - 0.5f, "the respawned fighter did not walk back");

        // It jumps.
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "the fighter did not land");
        float ground = back.Position.Y;
        a.Tap(FighterAction.Jump, 6);
        game.Until(a, () => back.Position.Y > ground + 0.3f, "the respawned fighter did not jump");

        // And it strikes: walked up to a gel, its blows reach the gel on the server.
        var target = hunt.Mobs.First(m => m.Alive);
        a.Press(target.Position.X > back.Position.X ? FighterAction.Right : FighterAction.Left);
        game.Until(a, () => Math.Abs(back.Position.X - target.Position.X) < 0.8f, "the fighter did not reach a mob", 20);
        a.Release(FighterAction.Right).Release(FighterAction.Left);
        float health = target.Health;
        for (int i = 0; i < 8 && target.Health >= health && target.Alive; i++)
        {
            if (target.Position.X > back.Position.X != back.Direction > 0) a.Tap(target.Position.X > back.Position.X ? FighterAction.Right : FighterAction.Left, 2);
            a.Tap(FighterAction.Melee, 4);
            game.Run(0.4);
        }
        Assert.True(target.Health < health || !target.Alive, "the respawned fighter's blows never reached the mob");
    }
}
