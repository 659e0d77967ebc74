using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Match;

/// <summary>Two players in the lobby zone over the real servers, drawn as the first one's window shows it.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LobbyZoneScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public LobbyZoneScreenshotTests(LookWindow window) => _window = window;

    /// <summary>The lobby zone, the arena and the battle royale island (with its storm closing in on the right).</summary>
    [Theory]
    [InlineData(10, "kelvorn-lobby-zone.png")]
    [InlineData(3, "kelvorn-arena.png")]
    [InlineData(4, "kelvorn-royale-storm.png")]
    public void Two_painted_fighters_stand_on_the_map_under_its_parallax_sky_with_the_hud(int map, string file)
    {
        string shot = FighterLookScreenshotTests.ShotPath(file);
        var (pixels, sky, ground) = _window.Run(() =>
        {
            using var game = new LiveGame(_ => new Kelvorn.Servers.Game.GameServerOptions { LobbyMap = map }, realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            // Each player spawns in its own outfit; the server's rebuild dresses the owner and the other client's copy.
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
            Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
            var figures = new[] { a.Own!, a.Fighter(idb)!, b.Own!, b.Fighter(ida)! }.Select(f => f.SceneObject.GetComponent<BasePlayerInstance>()!.Configuration!.rendererController!).ToList();
            Assert.True(game.RunUntil(() => figures.All(rc => rc.animationComponents.Count > 0 && rc.AlreadyLoaded), 5), $"a fighter was not dressed: {string.Join(", ", figures.Select(rc => rc.animationComponents.Count + "/" + rc.AlreadyLoaded))}");
            Assert.Equal(figures[0].animationComponents.Count, figures[3].animationComponents.Count); // Ash alike on both clients
            Assert.Equal(figures[1].animationComponents.Count, figures[2].animationComponents.Count);

            // Birch walks left of the spawn, Ash right; both stop, facing each other.
            var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            var birch = b.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            game.RunFor(1.5);
            ash._controller!.OnMovement(1);
            birch._controller!.OnMovement(-1);
            game.RunFor(0.5);
            ash._controller.OnStopMovement(1);
            birch._controller.OnStopMovement(-1);
            ash._controller.OnMovement(-1);
            ash._controller.OnStopMovement(-1);
            birch._controller.OnMovement(1);
            birch._controller.OnStopMovement(1);
            game.RunFor(1.2);
            // Each copy faces the way its owner turned.
            Assert.Equal((-1, 1), (ash.ControllerTransform!.Direction, birch.ControllerTransform!.Direction));
            Assert.True(game.RunUntil(() => b.Fighter(ida)!.SceneObject.GetComponent<BasePlayerInstance>()!.ControllerTransform!.Direction == -1
                && a.Fighter(idb)!.SceneObject.GetComponent<BasePlayerInstance>()!.ControllerTransform!.Direction == 1), "a copy faces the wrong way");
            if (a.Host.Scenes.FindFirstActive<Kelvorn.Game.Match.BattleRoyaleController>()?.Storm is { } storm)
            {
                // Out to the circle's edge, where the storm shows once it has grown in.
                // (A fighter standing still is held in place, so each is put straight onto the ground there.)
                float x = storm.MaskPosition.X + storm.Radius - 2.5f;
                Vector2 Ground(float at) => new(at, (Kelvorn.Game.Match.Maps.GeneratedMaps.RoyaleSurface((int)MathF.Floor(at / 0.5f)) + 0.1f) * 0.5f);
                ash.Transform.Position = Ground(x);
                birch.Transform.Position = Ground(x - 1.6f);
                game.RunFor(13);
                chatOf(a).OnFinish("the storm is coming!");
                game.RunFor(0.3);
            }

            var (rgba, at) = Capture(a.Host, shot, ash.Transform.Position + new Vector2(0, 3.2f), ash.Transform.Position - new Vector2(0, 0.3f));
            return (rgba, at[0], at[1]);
        });

        Assert.True(File.Exists(shot));
        // Sky above the fighters, the generated ground (warm earth, brick or sand) below them.
        var skyColour = At(pixels, sky);
        var groundColour = At(pixels, ground);
        Assert.True(Math.Abs(skyColour.R - groundColour.R) + Math.Abs(skyColour.G - groundColour.G) + Math.Abs(skyColour.B - groundColour.B) > 60, $"sky {skyColour} and ground {groundColour} look alike");
        Assert.True(groundColour.R > groundColour.B, $"no ground at {ground}: {groundColour}");
    }

    /// <summary>Draws the host's world and HUD at the window size into the shot; returns the pixels and the screen points of the world points.</summary>
    internal static (byte[] Pixels, Vector2[] Screen) Capture(EngineHost host, string shot, params Vector2[] points)
    {
        host.MakeCurrent();
        UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
        SetWindowSize(Width, Height); // the HUD lays out for the window
        var target = LoadRenderTexture(Width, Height);
        try
        {
            using var world = new RaylibRenderer(host);
            using var ui = new RaylibUiRenderer(host, LookContent.Root);
            host.Step(1f / 60);
            BeginTextureMode(target);
            world.DrawWorld(host, Width, Height);
            ui.Draw();
            EndTextureMode();
            var camera = Kelvorn.Engine.Rendering.Camera.Main!;
            return (RaylibCapture.ReadPixels(target, shot), points.Select(camera.WorldToScreen).ToArray());
        }
        finally
        {
            UnloadRenderTexture(target);
            SetWindowSize(320, 240);
        }
    }

    [Fact]
    public void One_fighter_strikes_the_other_and_both_screens_show_the_blow()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-melee.png");
        string other = FighterLookScreenshotTests.ShotPath("kelvorn-melee-other-client.png");
        var (pixels, numbers) = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
            Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
            var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            var birch = b.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            game.RunFor(1.5);
            // Birch steps left; Ash turns to face it and strikes.
            birch._controller!.OnMovement(-1);
            game.RunFor(0.5);
            birch._controller.OnStopMovement(-1);
            birch._controller.OnMovement(1);
            birch._controller.OnStopMovement(1);
            ash._controller!.OnMovement(-1);
            ash._controller.OnStopMovement(-1);
            game.RunFor(0.6);
            var numbers = new List<string>();
            a.Room!.TextEffect += (t, _, _) => numbers.Add(t);
            float health = birch.Stats!.Get(StatType.Health).Current;
            // Ash keeps striking (a loaded machine may take longer than a step for the first blow to land).
            bool Strike()
            {
                if (ash.ControllerCombat is MeleeComboController { combatSequence: false }) ash._controller.InputMelee();
                return numbers.Count > 0 && birch.Stats.Get(StatType.Health).Current < health;
            }
            Assert.True(game.RunUntil(Strike), "the blow did not land");
            for (int i = 0; i < 3; i++) { Strike(); game.Step(); } // the damage number rises
            Assert.Contains(ash.Animation!.CurrentAnimation, new[] { "A1", "A2", "A3" });
            var (rgba, _) = Capture(a.Host, shot);
            // The other client sees Ash's copy strike.
            Assert.Contains(b.Fighter(ida)!.SceneObject.GetComponent<BasePlayerInstance>()!.Animation!.CurrentAnimation, new[] { "A1", "A2", "A3" });
            Capture(b.Host, other);
            return (rgba, numbers);
        });
        Assert.True(File.Exists(shot));
        Assert.True(File.Exists(other));
        Assert.NotEmpty(numbers);
        Assert.NotEmpty(pixels);
    }

    private static Kelvorn.Game.Match.GameplayChat chatOf(LiveGame.Player p) => p.Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayChat>()!;

    private static (int R, int G, int B) At(byte[] rgba, Vector2 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, Width - 1), y = Math.Clamp((int)screen.Y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
