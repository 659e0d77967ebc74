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

    [Fact]
    public void Two_painted_fighters_stand_on_the_lobby_map_under_its_parallax_sky_with_the_hud()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-lobby-zone.png");
        var (pixels, sky, ground) = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art);
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", Art);
            int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
            Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
            Dress(game, a.Own!.SceneObject.GetComponent<BasePlayerInstance>()!, 1);
            Dress(game, a.Fighter(idb)!.SceneObject.GetComponent<BasePlayerInstance>()!, 2);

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
            game.RunFor(1.2);

            UiSystem.Of(a.Host).ScreenSize = new Vector2(Width, Height);
            SetWindowSize(Width, Height); // the HUD lays out for the window
            var target = LoadRenderTexture(Width, Height);
            try
            {
                using var world = new RaylibRenderer(a.Host);
                using var ui = new RaylibUiRenderer(a.Host, LookContent.Root);
                a.Host.Step(1f / 60);
                BeginTextureMode(target);
                world.DrawWorld(a.Host, Width, Height);
                ui.Draw();
                EndTextureMode();
                var camera = Kelvorn.Engine.Rendering.Camera.Main!;
                return (RaylibCapture.ReadPixels(target, shot), camera.WorldToScreen(new Vector2(ash.Transform.Position.X, 3.5f)), camera.WorldToScreen(new Vector2(ash.Transform.Position.X, -0.5f)));
            }
            finally
            {
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });

        Assert.True(File.Exists(shot));
        // Sky above the fighters, the generated ground below them.
        var skyColour = At(pixels, sky);
        var groundColour = At(pixels, ground);
        Assert.True(skyColour.B > skyColour.R + 40, $"no sky at {sky}: {skyColour}");
        Assert.True(groundColour.R > groundColour.B, $"no ground at {ground}: {groundColour}");
    }

    private static (int R, int G, int B) At(byte[] rgba, Vector2 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, Width - 1), y = Math.Clamp((int)screen.Y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static void Dress(LiveGame game, BasePlayerInstance fighter, int character)
    {
        fighter.Host.MakeCurrent(); // the pieces are made on the fighter's own host
        var outfit = LookContent.Outfit(character, 0, 2, 0);
        var descriptions = outfit.Select(p => (IRendererProperty)OutfitDescriptions.Build(p, LookContent.Settings.shapeDatabase.GetDatabaseItem(p.ShapeId))!).ToList();
        var rc = fighter.Configuration!.rendererController!;
        rc.Configure(descriptions, fighter.ControllerTransform!.RendererObject);
        if (!game.RunUntil(() => rc.AlreadyLoaded, 5)) throw new InvalidOperationException("animators did not load");
        fighter.Animation!.Play("idle");
    }
}
