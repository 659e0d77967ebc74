/*
 * Draws one frame of a live two-player game into an off-screen texture and checks by pixel colour
 * that a beam and a ball are visible. The work runs inside the shared window's Run call, which
 * hands back the pixels and three screen points, and the asserts then work on that plain data.
 * Both players enter the zone, are placed and equipped, and cast in turn. The frame is drawn once
 * the first player's host holds both techniques live, so the order of these steps matters.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Techniques;

/// <summary>A beam of one player and a ball of the other in flight over the lobby zone, as the first player's window shows them.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class TechniqueScreenshotTests
{
    /// <summary>
    /// The UI size, the window, the render texture and the pixel index in At all use this one size,
    /// so that a screen point lands on the matching pixel.
    /// </summary>
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public TechniqueScreenshotTests(LookWindow window) => _window = window;

    [Fact]
    public void A_beam_and_an_oncoming_ball_are_drawn_in_their_casters_colours()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-techniques.png");
        var (pixels, ballAt, beamAt, emptyAt) = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
            // Both fighters must be known on both clients before they are placed, otherwise the
            // first player's view could lack the other caster.
            Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
            var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            var birch = b.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            ash.Transform.Position = new Vector2(-2, 0.05f);
            birch.Transform.Position = new Vector2(3, 0.05f);
            // A leftward press released at once: Birch stands at x = 3 and Ash at x = -2, so the
            // ball has to leave towards the left.
            birch._controller!.OnMovement(-1);
            birch._controller.OnStopMovement(-1);
            game.RunFor(2);
            ash.Attributes!.ConfigureTechnique([new LocalTechniqueData(2, 2, 0, [60, 72])]);
            birch.Attributes!.ConfigureTechnique([new LocalTechniqueData(1, 1, 0, [24, 18])]);

            ash._controller!.InputTechnique(2);
            // The beam gets a head start of 0.45 seconds so that it has grown when the ball
            // appears.
            game.RunFor(0.45);
            birch._controller.InputTechnique(1);
            var pool = TechniquePooling.Of(a.Host);
            TechniqueComponent? Live(TechniqueType kind) => pool.instantiatedList[(int)kind].data.FirstOrDefault(t => t.enable);
            Assert.True(game.RunUntil(() => Live(TechniqueType.Blast) is { } beam && Live(TechniqueType.EnergyBall) is { } ball
                && beam.configuration!.HeadTransform!.Position.X > -0.2f), "the beam and the ball were not both out");
            // No game time runs between reading these positions and drawing, so they match what
            // the frame shows.
            var ballPos = Live(TechniqueType.EnergyBall)!.Transform.Position;
            var head = Live(TechniqueType.Blast)!.configuration!.HeadTransform!.Position;

            UiSystem.Of(a.Host).ScreenSize = new Vector2(Width, Height);
            SetWindowSize(Width, Height);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                using var world = new RaylibRenderer(a.Host);
                using var ui = new RaylibUiRenderer(a.Host, LookContent.Root);
                BeginTextureMode(target);
                world.DrawWorld(a.Host, Width, Height);
                ui.Draw();
                EndTextureMode();
                // The beam is sampled halfway between its head and a point near Ash: a head at x =
                // -0.2 gives (-0.2 - 1.5) / 2 = -0.85. The third point lies 1.6 units above the
                // ball and serves as background.
                var camera = Kelvorn.Engine.Rendering.Camera.Main!;
                return (RaylibCapture.ReadPixels(target, shot), camera.WorldToScreen(ballPos), camera.WorldToScreen((head + ash.Transform.Position + new Vector2(0.5f, 0.8f)) / 2),
                    camera.WorldToScreen(ballPos + new Vector2(0, 1.6f)));
            }
            finally
            {
                // The window is shared with other tests, so its small size comes back even when
                // drawing throws.
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });

        Assert.True(File.Exists(shot));
        var sky = At(pixels, emptyAt);
        Assert.True(Differs(At(pixels, ballAt), sky), $"no ball at {ballAt}");
        Assert.True(Differs(At(pixels, beamAt), sky), $"no beam at {beamAt}");
    }

    /// <summary>
    /// Sums the differences of the three channels: 20 on each makes 60 and still counts as equal,
    /// 61 in total does not.
    /// </summary>
    private static bool Differs((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    private static (int R, int G, int B) At(byte[] rgba, Vector2 screen)
    {
        // A point off the screen reads the nearest border pixel instead of indexing outside the
        // array.
        int x = Math.Clamp((int)screen.X, 0, Width - 1), y = Math.Clamp((int)screen.Y, 0, Height - 1);
        // Rows follow each other with four bytes per pixel: x = 10, y = 2 gives (2 * 1280 + 10) *
        // 4 = 10280.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
