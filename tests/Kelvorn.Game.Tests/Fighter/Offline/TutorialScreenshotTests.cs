/*
 * Plays a short tutorial fight with scripted keys, draws it into a render texture and judges the
 * result by its pixels. The callback given to the shared window does the work that needs the host
 * and raylib, and hands back plain values: the pixels, the screen points of fighter and bot, and
 * the energy bar's fill. The assertions after it use these values, reading colours through At and
 * counting figure pixels through Painted.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.World;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>The training ground drawn for real: the painted fighter in the middle of its combo on a bot, under the two bars.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class TutorialScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public TutorialScreenshotTests(LookWindow window) => _window = window;

    [Fact]
    public void TheFighterStrikesTheReddenedBotWithBothBarsShowing()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-tutorial-combo.png");
        var (pixels, fighter, bot, energyBar) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var keys = new ScriptedInputBackend();
            host.AddSystem(new InputSystem(keys));
            var f = TutorialScene.Build(LookContent.Settings);
            OfflineFighterTemplate.Dress(f, LookContent.Outfit(1, 0, 2, 0));
            var rc = f.controllerAnimation!.animatorData[0];
            if (!host.StepUntil(() => rc.AlreadyLoaded, 60, 0.02f)) throw new InvalidOperationException("the figure did not load");

            // Charge to half, walk up to the first bot, then two blows of the combo.
            keys.Press(Key.O);
            // 126 frames of 0.02 s hold the key for 2.52 s; the check of the bar's fill below
            // depends on this length.
            host.StepFrames(126, 0.02f);
            keys.Release(Key.O).Press(Key.D);
            // Stops 0.55 short of the bot at x 2.5, which brings it within reach of the blows.
            Assert.True(host.StepUntil(() => f.Transform.Position.X >= 1.95f, 60, 0.02f));
            keys.Release(Key.D);
            host.StepFrames(2, 0.02f);
            keys.Tap(Key.P);
            host.StepFrames(4, 0.02f);
            keys.Tap(Key.P);
            Assert.True(host.StepUntil(() => f.controllerAnimation.LastAnimation == "C2", 30, 0.02f));
            host.StepFrames(3, 0.02f);
            Assert.True(f.OnCombat);
            var walker = host.Scenes.FindFirstActive<WalkerController>()!;
            Assert.Equal(0.8f, walker.damageHandler!.life, 3);

            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            SetWindowSize(Width, Height);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                using var world = new RaylibRenderer(host);
                using var ui = new RaylibUiRenderer(host, LookContent.Root);
                // Stepped after the screen size is set, so the drawn frame has been through an
                // update at 1280 × 720.
                host.Step(0.02f);
                BeginTextureMode(target);
                world.DrawWorld(host, Width, Height);
                ui.Draw();
                EndTextureMode();
                var camera = Kelvorn.Engine.Rendering.Camera.Main!;
                var hud = host.Scenes.FindFirstActive<SimpleHUDController>()!;
                // The tuple is built before the finally block and the disposals run, so pixels and
                // camera points are taken while host and texture still exist. The added heights
                // move each point from the feet up onto the body.
                return (RaylibCapture.ReadPixels(target, shot), camera.WorldToScreen(f.Transform.Position + new Vector2(0, 0.6f)),
                    camera.WorldToScreen(walker.Transform.Position + new Vector2(0, 0.55f)), hud.MPBar!.FillAmount);
            }
            finally
            {
                // Runs even when drawing throws: the window is shared, so its size must be put
                // back for its other users.
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });

        Assert.True(File.Exists(shot));
        // Compared to one decimal, so a fill of 0.52 passes and 0.6 does not.
        Assert.Equal(0.5f, energyBar, 1);
        // The bot blinks red after the blow; the figure is painted over its feet.
        var (r, g, b) = At(pixels, bot);
        Assert.True(r > 200 && g < 60 && b < 60, $"the bot is not red: {(r, g, b)}");
        Assert.True(Painted(pixels, fighter) > 300, "the fighter's figure is not drawn");
        // The energy bar's left half is filled in blue, its right half is not.
        var left = At(pixels, new Vector2(24 + 80, 24 + 11));
        // The samples at x 104 and x 304 lie on either side of the edge of a half-filled bar.
        var right = At(pixels, new Vector2(24 + 280, 24 + 11));
        Assert.True(left.B > 200 && left.R < 120, $"no energy fill: {left}");
        Assert.True(right.B < 120, $"the energy bar is overfull: {right}");
    }

    private static (int R, int G, int B) At(byte[] rgba, Vector2 screen)
    {
        // A point off the screen reads the nearest edge pixel instead of indexing outside the
        // array.
        int x = Math.Clamp((int)screen.X, 0, Width - 1), y = Math.Clamp((int)screen.Y, 0, Height - 1);
        // Rows follow each other with four bytes a pixel: x 2, y 1 starts at (1280 + 2) * 4 =
        // 5128.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Pixels in a 60 × 100 box around the point unlike the backdrop.</summary>
    private static int Painted(byte[] rgba, Vector2 centre)
    {
        int n = 0;
        for (int y = (int)centre.Y - 50; y < centre.Y + 50; y++)
            for (int x = (int)centre.X - 30; x < centre.X + 30; x++)
            {
                var (r, g, b) = At(rgba, new Vector2(x, y));
                // The three channel differences are summed, so (46, 51, 61) gives exactly 30 and
                // still counts as backdrop.
                if (Math.Abs(r - 36) + Math.Abs(g - 41) + Math.Abs(b - 51) > 30) n++;
            }
        return n;
    }
}
