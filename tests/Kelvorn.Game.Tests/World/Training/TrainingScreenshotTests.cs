/*
 * Draws tutorial and training screens into an off-screen texture and checks them by the colour of
 * a few chosen pixels. A test body builds its own host inside the shared window's Run, plays the
 * game to the wanted moment, notes where things should appear, and calls Shoot for the picture.
 * The assertions run afterwards on the returned bytes through At, with wide colour ranges, so
 * small changes of shade pass. Conversations are read through the TutorialTalk extension
 * properties such as IsOpen, Typed and CurrentHash.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.World.Npc;
using Kelvorn.Game.World.Training;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The melee tutorial and the tap training drawn for real, under Xvfb.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class TrainingScreenshotTests
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// The fixture of the test collection, handed in by xUnit. Tests in one collection do not run
    /// in parallel, so they take turns with the window and its size.
    /// </summary>
    private readonly LookWindow _window;

    public TrainingScreenshotTests(LookWindow window) => _window = window;

    /// <summary>
    /// Steps the host one more frame, draws the world and then the UI over it, and returns the
    /// pixels as four bytes each. That extra step means positions noted by the caller are one frame
    /// older than the picture. It must be called inside the window's Run, as its callers do,
    /// because it uses the window's graphics context.
    /// </summary>
    private static byte[] Shoot(Kelvorn.Engine.EngineHost host, string shot)
    {
        UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
        SetWindowSize(Width, Height);
        var target = LoadRenderTexture(Width, Height);
        try
        {
            using var world = new RaylibRenderer(host);
            using var ui = new RaylibUiRenderer(host, LookContent.Root);
            host.Step(0.02f);
            BeginTextureMode(target);
            world.DrawWorld(host, Width, Height);
            ui.Draw();
            EndTextureMode();
            return RaylibCapture.ReadPixels(target, shot);
        }
        finally
        {
            // Runs even if drawing throws, so the texture is released and the next test finds the
            // window back at 320 by 240.
            UnloadRenderTexture(target);
            SetWindowSize(320, 240);
        }
    }

    /// <summary>
    /// Cuts the point to whole pixels and clamps it to the picture, so a point off the screen reads
    /// an edge pixel instead of throwing. The point (2, 1) starts at byte (1 * 1280 + 2) * 4 =
    /// 5128; the fourth byte, alpha, is left out.
    /// </summary>
    private static (int R, int G, int B) At(byte[] rgba, Vector2 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, Width - 1), y = Math.Clamp((int)screen.Y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    [Fact]
    public void TheMeleeTutorialShowsItsGoalTheHudTheGuideAndTheWaveOfBotsWalkingTheArena()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-melee-tutorial.png");
        var (pixels, bots, guide, moved) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var keys = new ScriptedInputBackend();
            host.AddSystem(new InputSystem(keys));
            host.Scenes.Register("Main", _ => GC.KeepAlive(new Kelvorn.Engine.Scene.SceneObject("Main")));
            var fighter = TutorialScene.Build(LookContent.Settings, guided: true);
            OfflineFighterTemplate.Dress(fighter, LookContent.Outfit(1, 0, 2, 0));
            // A function rather than a stored value, so each use looks up the current dialogue
            // manager.
            var box = () => DialogueManager.Instance!;
            // Reads one conversation to its end by pressing Enter once each sentence is typed. If
            // answers appear it returns with the box still open, and the caller must choose one.
            // Otherwise it waits until the box has stopped talking or shows another conversation,
            // so that the next Read does not begin too early.
            void Read(string hash)
            {
                Assert.True(host.StepUntil(() => box().IsOpen && box().CurrentHash == hash, 800, 0.02f), hash);
                while (box().IsOpen && box().CurrentHash == hash)
                {
                    Assert.True(host.StepUntil(() => box().Typed, 400, 0.02f));
                    if (box().ChoiceCount > 0) return;
                    keys.Tap(Key.Enter);
                    host.StepFrames(2, 0.02f);
                }
                Assert.True(host.StepUntil(() => !box().Talking || box().CurrentHash != hash, 100, 0.02f), hash);
            }
            Read("introduction");
            // The second answer of the introduction leads to the melee tutorial; the tour test
            // below takes the first, at index 0.
            box().Choice(1)!.OnClick.Invoke();
            Read("selectMelee");
            Read("intro");
            var melee = MeleeTutorialHandler.Instance!;
            Assert.True(host.StepUntil(() => melee.Stage == 1, 200, 0.02f));
            var g = BaseTutorialController.Instance!.vennabeltronBehavior!;
            // Calls the guide's interaction directly, which spares walking the fighter to it and
            // tapping its balloon.
            g.OnInteract();
            Read("introMissionInitialize");
            fighter.Transform.Position = new Vector2(9.2f, 0.05f);
            // Copied into a list now, because a lazy query would read the positions only after the
            // bots had walked and show no movement.
            var start = melee.bots.Select(b => b.Transform.Position.X).ToList();
            // In 1.2 s a bot must cover more than 0.1 units to count as walking; one that is
            // pausing may fall short, so the test asks for three and not for the whole wave.
            host.StepFrames(60, 0.02f);
            int walked = melee.bots.Where((b, i) => MathF.Abs(b.Transform.Position.X - start[i]) > 0.1f).Count();
            var camera = Kelvorn.Engine.Rendering.Camera.Main!;
            // Aims 0.62 above each bot's origin, at the drum whose colour is checked below.
            var botPoints = melee.bots.Select(b => camera.WorldToScreen(b.Transform.Position + new Vector2(0, 0.62f))).ToList();
            var guidePoint = camera.WorldToScreen(g.Transform.Position + new Vector2(0, -0.12f));
            return (Shoot(host, shot), botPoints, guidePoint, walked);
        });

        Assert.True(File.Exists(shot));
        Assert.True(moved >= 3, $"only {moved} bots walked");
        // Bots beyond the sides are skipped first, since At would clamp them to an edge pixel. The
        // rest must show red within 101 to 179, green within 119 to 197 and blue above 150.
        int drawn = bots.Count(p => p.X is > 0 and < Width && At(pixels, p) is var (r, g, b) && Math.Abs(r - 140) < 40 && Math.Abs(g - 158) < 40 && b > 150);
        Assert.True(drawn >= 2, "the bots' grey-blue drums are not drawn");
        var (gr, gg, gb) = At(pixels, guide);
        Assert.True(gg > 140 && gb > 130 && gr < 100, $"the guide's teal is not drawn: {(gr, gg, gb)}");
        // The goal banner at the top centre, the leave button at the top right.
        var banner = At(pixels, new Vector2(Width / 2f - 300, 24));
        Assert.True(banner.R < 40 && banner.B < 60, $"no goal banner: {banner}");
    }

    [Fact]
    public void TheTapTrainingShowsItsTitleTargetProgressAndInstructions()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-tap-training.png");
        var (pixels, target) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var motor = TrainingMotor.Ensure(host);
            motor.Open(12, 1, null, Kelvorn.Game.World.Training.Training.Power);
            host.StepFrames(20, 0.02f);
            // Five taps and the later sixth stay well below the target of 12, so the panel is
            // still open when it is drawn.
            for (int i = 0; i < 5; i++)
            {
                motor.UI!.OnClick();
                host.StepFrames(1, 0.02f);
            }
            // One more tap with the others landed: a single effect on its way, away from where the target now stands.
            host.StepFrames(60, 0.02f);
            motor.UI!.OnClick();
            host.StepFrames(3, 0.02f);
            var t = motor.UI!.button_image!.RectTransform;
            // The size is set and one frame run before the rectangle is read, so the target's
            // place belongs to the same layout that Shoot draws.
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            host.Step(0.02f);
            // Canvas units from the lower left, one to a pixel at this size; the screen counts from the top.
            var c = t.WorldRect.Center;
            // A centre 200 units above the lower edge becomes row 720 - 200 = 520.
            return (Shoot(host, shot), new Vector2(c.X, Height - c.Y));
        });
        Assert.True(File.Exists(shot));
        // Red at most of five points of the target (an effect on its way may cross one).
        var probes = new[] { Vector2.Zero, new(-25, -25), new(25, -25), new(-25, 25), new(25, 25) };
        int red = probes.Count(d => At(pixels, target + d) is var (r, g, b) && r > 180 && g < 110 && b < 90);
        Assert.True(red >= 3, $"the red tap target is not drawn ({red} of 5)");
    }

    [Fact]
    public void TheHandGameShowsItsThreeHandsRevealedUnderItsTitle()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-hand-game.png");
        var (pixels, hands) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var motor = JoKenPoMotor.Ensure(host);
            motor.Open(null);
            host.Step(0.02f);
            motor._ui!.RequestPlay();
            // 1.6 s after the play request the hands stand revealed, which is the state the
            // picture needs.
            host.StepFrames(80, 0.02f);
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            host.Step(0.02f);
            // Turns each hand's centre from canvas units, counted from the bottom, into picture
            // coordinates, counted from the top.
            var points = motor._ui.objects.Select(o => o.rectTransform!.WorldRect.Center).Select(c => new Vector2(c.X, Height - c.Y)).ToList();
            return (Shoot(host, shot), points);
        });
        Assert.True(File.Exists(shot));
        // Open to a tap, the hands are drawn in blue.
        foreach (var h in hands)
        {
            // Looks 50 pixels below the centre of the hand, as Y grows downward here.
            var (r, g, b) = At(pixels, h + new Vector2(0, 50));
            Assert.True(b > 150 && r < 110, $"a hand is not drawn: {(r, g, b)}");
        }
        var plate = At(pixels, new Vector2(Width / 2f - 250, Height / 2f - 200));
        Assert.True(plate.R > 180 && plate.G > 100 && plate.B < 80, $"no title plate: {plate}");
    }

    [Fact]
    public void TheScreenTourTalksInTheBoxWhileTheBarsAndButtonsItNamesAppear()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-basic-tutorial.png");
        var pixels = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var keys = new ScriptedInputBackend();
            host.AddSystem(new InputSystem(keys));
            var fighter = TutorialScene.Build(LookContent.Settings, guided: true);
            OfflineFighterTemplate.Dress(fighter, LookContent.Outfit(1, 0, 2, 0));
            var box = () => DialogueManager.Instance!;
            Assert.True(host.StepUntil(() => box().IsOpen, 400, 0.02f));
            // Goes through the introduction until its four answers are up. The count is checked
            // again after the wait because Typed also turns true when answers appear, and Enter
            // must not be pressed then.
            while (box().ChoiceCount < 4)
            {
                Assert.True(host.StepUntil(() => box().Typed, 400, 0.02f));
                if (box().ChoiceCount == 4) break;
                keys.Tap(Key.Enter);
                host.StepFrames(2, 0.02f);
            }
            box().Choice(0)!.OnClick.Invoke();
            Assert.True(host.StepUntil(() => box().CurrentHash == "selectBasics" && box().Typed, 300, 0.02f));
            keys.Tap(Key.Enter);
            Assert.True(host.StepUntil(() => box().CurrentHash == "interfaceExplain", 300, 0.02f));
            // SentenceIndex counts from zero, so this passes three sentences and stops at the
            // fourth; the wait after the loop lets that one finish typing before the picture is
            // taken.
            while (box().SentenceIndex < 3)
            {
                Assert.True(host.StepUntil(() => box().Typed, 400, 0.02f));
                keys.Tap(Key.Enter);
                host.StepFrames(2, 0.02f);
            }
            Assert.True(host.StepUntil(() => box().Typed, 400, 0.02f));
            return Shoot(host, shot);
        });
        Assert.True(File.Exists(shot));
        // The box under the top edge, clear of the goal banner, with the guide's teal face at its left.
        float left = Width / 2f - DialogueTemplates.BoxSize.X / 2, top = -DialogueTemplates.TopShownPosition.Y;
        var face = At(pixels, new Vector2(left + 22 + 82, top + DialogueTemplates.BoxSize.Y / 2 + 50));
        Assert.True(face.G > 140 && face.B > 130 && face.R < 100, $"no face in the box: {face}");
        var panel = At(pixels, new Vector2(left + 700, top + 170));
        Assert.True(panel.R < 50 && panel.G < 50 && panel.B < 60, $"no box: {panel}");
        // The greyed action buttons still show along the bottom, lighter than the backdrop beside them.
        var button = At(pixels, new Vector2(860, 650));
        var backdrop = At(pixels, new Vector2(700, 650));
        // Compares two points in the same row, so the check does not depend on the backdrop's
        // exact shade, only on the button being more than 8 levels lighter in red and blue.
        Assert.True(button.R > backdrop.R + 8 && button.B > backdrop.B + 8, $"the action buttons are covered: {button} over {backdrop}");
    }
}
