/*
 * Plays the hunt kind through the gameplay scene with real fighters, reading the server's room and
 * the client's scene side by side. The first test opens a hunt room from the zone, then follows
 * one gel from its fall through its drop to the experience written after leaving. The second draws
 * the grounds in the shared window and checks the captured pixels. Both find the gel by its home
 * at x = 8 and fell it with melee calls carrying a fresh id per blow. Since client and server only
 * meet as frames are stepped, expected changes are awaited with RunUntil.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World.Mobs;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.World;

/// <summary>The hunt kind in the gameplay scene over the real servers.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class HuntSceneTests
{
    /// <summary>
    /// Shared through the xUnit collection, whose tests run one after another, so no two of them
    /// draw in this window at once.
    /// </summary>
    private readonly LookWindow _window;

    public HuntSceneTests(LookWindow window) => _window = window;

    [Fact]
    public void A_room_made_on_the_hunting_grounds_from_the_zone_opens_as_the_hunt_kind_with_its_map_mobs_and_server_run_fighter()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        // These two values are the baseline: in the zone there are no hunt settings and no loot
        // button, so finding both after the room opens shows that the hunt kind brought them.
        Assert.Equal(0, a.Client.GameSettings);
        Assert.Null(a.Host.Scenes.FindFirstActive<GameplayUI>()!.LootButton);

        a.Client.CreateNetworkLobby(new CreateRoomArgs("Gel hunt", "", HuntLayout.MapId, 0, 4, false, true, true, GameMode.Beginners));
        // Waits for three things together: the room's settings, the fighter's data and the scene's
        // map. The lines below dereference the fighter, the configuration and its map content, so
        // going on with only one of them ready could fail on a null.
        Assert.True(game.RunUntil(() => a.Client.GameSettings == GameSettingsIds.Hunt && a.Own?.Data != null
            && a.Host.Scenes.FindFirstActive<GameplayConfiguration>()?.Map?.id == HuntLayout.MapId, 20), "the hunt room did not open");
        var arena = a.Host.Scenes.FindFirstActive<GameplayConfiguration>()!;
        Assert.Equal(BaseGameSettings.HuntId, arena.Settings!.GameSetting(a.Client.GameSettings)!.Id);
        Assert.True(arena.MapContent!.GetComponent<MapController>()!.HuntArea);
        Assert.False(a.Client.EnablePVP);
        Assert.NotNull(a.Host.Scenes.FindFirstActive<GameplayUI>()!.LootButton);

        // The owner's fighter runs the hunt kind's server-run techniques, charge and melee.
        var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        Assert.IsType<NetworkControllerTechnique>(owner.SceneObject.GetComponent<BaseControllerTechnique>());
        Assert.IsType<NetworkControllerCharging>(owner.ControllerCharging);

        // The server's gels are there, named and painted from their definitions.
        var room = game.Server.Player(a.Client.NetworkId)!.Room!;
        // Settings and PvP are read from the server's room as one pair, so this checks the
        // server's own view, where the asserts above checked the client's.
        Assert.Equal(HuntSettingsIds(room), (GameSettingsIds.Hunt, false));
        // The count must match the layout before the loop below runs; with no mobs in the scene
        // yet, that loop would pass without checking anything.
        Assert.True(game.RunUntil(() => a.Host.Scenes.FindAllActive<NetworkMobBehavior>().Count() == HuntLayout.Mobs.Count), "the mobs did not come");
        foreach (var mob in a.Host.Scenes.FindAllActive<NetworkMobBehavior>())
        {
            Assert.NotNull(mob.mobProperty);
            Assert.Equal(mob.mobProperty!.name, ((GenericMobHUD)mob.hud!).nameText!.Text);
            Assert.NotNull(mob._renderer!.ShapeRendererController!.PaintedMaterial);
        }

        // A gel felled by the server's blows gives its experience, which the server writes once the player leaves.
        int before = game.Experience(a);
        var gel = room.Hunt!.Mobs.First(m => m.Home.X == 8f);
        var fighter = game.Server.Player(a.Client.NetworkId)!.Fighter!;
        game.RunFor(1);
        // The gel's place is read anew for each blow because it moves between them. The fighter
        // stands 0.5 to its left and faces right, so the gel is in front of it. The limit of 30
        // blows makes a gel that won't fall end in the assert below instead of an endless loop.
        for (int blow = 0; gel.Alive && blow < 30; blow++)
        {
            var at = gel.Position - new Vector2(0.5f, 0);
            HuntRoadTests.Stand(game, a, at, 1); // it runs there: the server takes no jump
            a.Own.SceneObject.GetComponent<Kelvorn.Game.Net.RPCS>()!.NetworkMelee("hunt" + blow);
            game.RunFor(0.25);
        }
        Assert.False(gel.Alive, "the gel did not fall");

        // Its drop lies where it fell; standing on it, the loot key (G) asks for it and the server gives it.
        var loot = room.Hunt.Loot.Single();
        Assert.True(game.RunUntil(() => a.Host.Scenes.FindFirstActive<NetworkLootBehavior>() != null), "the drop did not come");
        // Only the client's fighter is moved here, and its position reaches the server as the game
        // steps. The wait that follows matters because the server refuses a catch asked for from
        // afar, going by where it has the fighter.
        owner.Transform.Position = loot.Position + new Vector2(0, 0.02f);
        Assert.True(game.RunUntil(() => Vector2.Distance(fighter.Position, loot.Position) < 0.3f), "the server did not see the fighter on the drop");
        Assert.NotEmpty(owner.Configuration!.GetLoots());
        owner.Configuration.CatchLoot();
        // Both sides are awaited: the server's count shows that it granted the catch, and the
        // missing behaviour shows that the drop left the client's scene.
        Assert.True(game.RunUntil(() => game.Server.GrantedCatches == 1 && a.Host.Scenes.FindFirstActive<NetworkLootBehavior>() == null), "the drop was not given");

        // Leaving has to come before the experience check, since the server writes the gain only
        // then. The comparison is "at least", so other experience from the same hunt would not
        // break it.
        a.Host.Scenes.FindFirstActive<GameplayManager>()!.LeaveMatch();
        Assert.True(game.RunUntil(() => a.Host.Scenes.ActiveScene.Name == "Main"), "the player did not get back to the main scene");
        Assert.True(game.RunUntil(() => game.Experience(a) >= before + gel.Stats.Experience, 20), $"the hunt's experience was not written ({before} to {game.Experience(a)})");
    }

    private static (int, bool) HuntSettingsIds(Kelvorn.Servers.Game.GameRoom room) => (room.GameSettings, room.EnablePvp);

    [Fact]
    public void A_hunt_on_the_grounds_drawn_with_its_gels_around_the_fighter()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-hunt.png");
        // The game is created and disposed inside the callback, and only the pixel bytes and the
        // mobs' screen points come out, so the asserts afterwards need neither the window nor the
        // game.
        var (pixels, mobPoints) = _window.Run(() =>
        {
            using var game = new LiveGame(_ => new Kelvorn.Servers.Game.GameServerOptions { LobbyMap = HuntLayout.MapId, LobbyGameSettings = GameSettingsIds.Hunt }, realFighters: true) { ContentRoot = LookContent.Root };
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var rc = a.Own!.SceneObject.GetComponent<BasePlayerInstance>()!.Configuration!.rendererController!;
            // The outfit loads over several frames; without this wait the picture could be taken
            // before the fighter is dressed.
            Assert.True(game.RunUntil(() => rc.animationComponents.Count > 0 && rc.AlreadyLoaded, 5), "the fighter was not dressed");
            var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            game.RunFor(1.5);
            // Ash walks east, then stands on the first terrace between a moss gel and a crested one, which come for him.
            owner._controller!.OnMovement(1);
            game.RunFor(1.0);
            owner._controller.OnStopMovement(1);
            game.RunFor(0.4);
            // 11.2 lies between the moss gel's home at 8 and the crested gel's at 15. The height
            // comes from the layout's ground at that same x plus 0.05, so a changed terrace moves
            // the fighter with it.
            HuntRoadTests.Stand(game, a, new Vector2(11.2f, HuntLayout.GroundY(11.2f) + 0.05f), 1);
            game.RunFor(3.5);
            // He fells the moss gel on his left with the server's blows; its drop lies where it fell.
            var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
            var moss = hunt.Mobs.First(m => m.Home.X == 8f);
            var fighter = game.Server.Player(a.Client.NetworkId)!.Fighter!;
            for (int blow = 0; moss.Alive && blow < 30; blow++)
            {
                owner.GetComponent<Kelvorn.Game.Net.RPCS>()!.Flip(moss.Position.X < fighter.Position.X ? -1 : 1);
                // Here the server's fighter is placed directly instead of being walked there by
                // Stand. The side depends on where the client's copy stands: with the gel at 10
                // and Ash at 11.2, the fighter faces left and is put at 10.5, still on the gel's
                // right.
                fighter.Position = moss.Position + new Vector2(moss.Position.X < owner.Transform.Position.X ? 0.5f : -0.5f, 0);
                owner.GetComponent<Kelvorn.Game.Net.RPCS>()!.NetworkMelee("shot" + blow);
                game.RunFor(0.2);
            }
            Assert.False(moss.Alive, "the moss gel did not fall");
            Assert.True(game.RunUntil(() => a.Host.Scenes.FindFirstActive<NetworkLootBehavior>() != null), "no drop");
            game.RunFor(1.2);
            // Raised by 0.3 so that the sampled point falls on the gel's body and not on the
            // ground line at its position.
            var mobs = a.Host.Scenes.FindAllActive<NetworkMobBehavior>().Select(m => m.Transform.Position + new Vector2(0, 0.3f)).ToArray();
            var (rgba, at) = LobbyZoneScreenshotTests.Capture(a.Host, shot, mobs);
            return (rgba, at);
        });

        Assert.True(File.Exists(shot));
        // At least one gel is on screen, painted in its greens or oranges rather than the sky's blue.
        var onScreen = mobPoints.Where(p => p.X is > 0 and < 1280 && p.Y is > 0 and < 720).ToArray();
        Assert.NotEmpty(onScreen);
        Assert.Contains(onScreen, p =>
        {
            // Pixels lie row by row with four bytes each, in the order red, green, blue, alpha. A
            // point at (100, 10) gives (10 * 1280 + 100) * 4 = 51600. Green or red above blue
            // counts as gel paint, and one such point is enough.
            int i = ((int)p.Y * 1280 + (int)p.X) * 4;
            return pixels[i + 1] > pixels[i + 2] || pixels[i] > pixels[i + 2];
        });
    }
}
