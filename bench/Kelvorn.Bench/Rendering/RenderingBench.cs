/*
 * Compares the engine's sprite drawing with a bare raylib loop in one window. Measure builds the
 * images, one Fixture with the sprite data, and from it an EngineScene and a PlainLoop; both offer
 * Show, Step and Draw, so the same frame runner can drive either. Its local function Phase sets
 * the sprite count on both, warms them up and times them in turn, first at 2,000 sprites and then
 * at 8,000. CountAt60 draws a line through the two means. Show must come before the frames it
 * applies to, and the window must be open before Measure runs.
 */
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Rl = Raylib_cs;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Bench.Rendering;

/// <summary>
/// Moving sprites (2,000, 300 of them painted by the tone-mask shader with their own colours) drawn
/// uncapped at 1280×720, beside a plain raylib loop that draws the same sprites (same texture regions,
/// places, turns and tints) with DrawTexturePro. Each frame is timed whole, engine step and end of frame
/// included. Baseline and engine run in alternating rounds; a second pair of rounds at 8,000 sprites
/// gives the sprite count each can draw at 60 frames per second.
/// Short rounds, so that a change in the machine's load falls on both sides alike.
/// Options: --rounds N (12), --frames N (frames per round, 75), --screenshot FILE, --separate-textures,
/// --paint-shader or --paint-baked (how painted sprites are drawn; by default chosen from the GL renderer).
/// </summary>
public static class RenderingBench
{
    private const int Sprites = 2000;
    private const int Many = 8000;
    private const int Painted = 300;
    private const int Warm = 120;
    /// <summary>
    /// About 16.67 ms, used both as the limit for the p99 frame and as the target time in
    /// CountAt60.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        // A round never has fewer than 20 frames, whatever is asked for; the number of rounds is
        // taken as given.
        int rounds = Option(args, "--rounds", 12), frames = Math.Max(20, Option(args, "--frames", 75));
        string? screenshot = null;
        // Stops one short of the end, so that a value always follows the name. If the option is
        // repeated the last one wins, unlike Option, which takes the first.
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        bool separate = args.Contains("--separate-textures");
        if (args.Contains("--paint-shader")) RaylibRenderer.PaintedSprites = PaintedSpritePath.Shader;
        // Tested second, so baked drawing wins when both switches are given. With neither, the
        // renderer's own choice stands.
        if (args.Contains("--paint-baked")) RaylibRenderer.PaintedSprites = PaintedSpritePath.Baked;
        // Leaves before the try block, so CloseWindow is called only for a window that did open.
        if (!WindowFrames.Open("Kelvorn sprites bench")) return 1;
        try
        {
            Report.Machine("start");
            Console.WriteLine($"GL renderer: {RaylibGpu.Renderer} ({Rl.Rlgl.GetVersion()}); painted sprites {(RaylibRenderer.BakesPaintedSprites ? "baked" : "painted by the palette shader")}");
            Measure(rounds, frames, screenshot, separate);
            Report.Machine("end");
            return Report.ExitCode;
        }
        finally
        {
            Rl.Raylib.CloseWindow();
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>The engine's scene: sprite objects, the first <c>count</c> of them active.</summary>
    private sealed class EngineScene
    {
        public readonly EngineHost Host = new();
        public readonly RaylibRenderer Renderer;
        public readonly SceneObject[] Objects;
        /// <summary>
        /// How many objects are active now. They are always the first ones of the array, and Show
        /// relies on that to switch only the difference.
        /// </summary>
        private int _active;

        public EngineScene(Fixture fixture, Sprite plain, Sprite mask)
        {
            Renderer = new RaylibRenderer(Host);
            var camera = new SceneObject("camera", host: Host).AddComponent<Camera>();
            // Half the view's height in units, so 720 pixels show 10 units. That is where the
            // plain loop's 72 pixels per unit comes from; change both together.
            camera.OrthographicSize = 5;
            var shared = ToneMask.CreateMaterial(new[] { Color.Red, Color.Green, Color.Blue });
            Objects = new SceneObject[fixture.Count];
            for (int i = 0; i < fixture.Count; i++)
            {
                var obj = new SceneObject("s" + i, host: Host);
                obj.Transform.Position = fixture.Position[i];
                var r = obj.AddComponent<SpriteRenderer>();
                r.SortingOrder = fixture.Order[i];
                if (fixture.IsPainted(i))
                {
                    r.Sprite = mask;
                    r.SharedMaterial = shared;
                    // Slot 0 takes the sprite's own colour from the fixture, so the painted
                    // sprites differ in colour though they start from one shared material.
                    r.Material!.SetColor(ToneMask.SlotName(0), fixture.Paint[i]);
                }
                else r.Sprite = plain;
                Objects[i] = obj;
            }
            _active = fixture.Count;
        }

        public void Show(int count)
        {
            // At most one of the two loops does anything. Going from 8,000 to 2,000 switches
            // objects 2,000 to 7,999 off; going back switches the same ones on.
            for (int i = count; i < _active; i++) Objects[i].SetActive(false);
            for (int i = _active; i < count; i++) Objects[i].SetActive(true);
            _active = count;
        }

        public void Step()
        {
            // Every seventh sprite turns by one degree a frame, the same indices as in
            // PlainLoop.Step. These are also the indices IsPainted picks, so it is the painted
            // sprites that turn.
            for (int i = 0; i < _active; i += 7) Objects[i].Transform.Rotation += 1f;
            Host.Step(1f / 60);
        }

        public void Draw() => Renderer.DrawWorld(Host);
    }

    /// <summary>Where each sprite is, in draw order, so that the plain loop draws what the engine draws.</summary>
    private sealed class Fixture
    {
        public readonly int Count;
        public readonly Vector2[] Position;
        public readonly int[] Order;
        public readonly Color[] Paint;

        public Fixture(int count)
        {
            Count = count;
            Position = new Vector2[count];
            Order = new int[count];
            Paint = new Color[count];
            var rng = new Random(7);
            for (int i = 0; i < count; i++)
            {
                // Centres stay within 8.5 and 4.5 units of the middle, and a sprite is half a unit
                // wide. The view reaches about 8.9 by 5 units, so every sprite is on screen and
                // neither side gains by skipping hidden ones.
                Position[i] = new Vector2(rng.NextSingle() * 17 - 8.5f, rng.NextSingle() * 9 - 4.5f);
                // The upper bound is exclusive: orders run from -5 to 4, so many sprites share one
                // and ties are common.
                Order[i] = rng.Next(-5, 5);
                Paint[i] = Color.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
            }
        }

        // Painted sprites are spread through every count, as many per thousand as in the 2,000.
        public bool IsPainted(int i) => i % (Sprites / Painted + 1) == 0;
    }

    /// <summary>The plain loop: the same sprites drawn one DrawTexturePro each, in draw order.</summary>
    private sealed class PlainLoop
    {
        private readonly Fixture _fixture;
        private readonly Rl.Texture2D _texture;
        private readonly Rl.Rectangle _plain, _mask;
        private readonly float[] _rotation;
        /// <summary>
        /// Sprite indices in the order they are drawn; only the first _count entries are valid.
        /// </summary>
        private readonly int[] _drawOrder;
        private int _count;

        public PlainLoop(Fixture fixture, Texture texture, Sprite plain, Sprite mask)
        {
            _fixture = fixture;
            RaylibTextures.TryGet(texture, out _texture);
            _plain = new Rl.Rectangle(plain.Rect.X, plain.Rect.Y, plain.Rect.Width, plain.Rect.Height);
            _mask = new Rl.Rectangle(mask.Rect.X, mask.Rect.Y, mask.Rect.Width, mask.Rect.Height);
            _rotation = new float[fixture.Count];
            _drawOrder = new int[fixture.Count];
            Show(fixture.Count);
        }

        public void Show(int count)
        {
            _count = count;
            // The indices are written afresh before sorting, because an earlier Show with another
            // count leaves them in a different arrangement.
            for (int i = 0; i < count; i++) _drawOrder[i] = i;
            // Array.Sort is not stable, so equal orders are settled by index to give one fixed
            // result. Orders 2, -1, 2 are drawn as sprites 1, 0, 2.
            Array.Sort(_drawOrder, 0, count, Comparer<int>.Create((a, b) => _fixture.Order[a] != _fixture.Order[b] ? _fixture.Order[a].CompareTo(_fixture.Order[b]) : a.CompareTo(b)));
        }

        public void Step()
        {
            for (int i = 0; i < _count; i += 7) _rotation[i] += 1f;
        }

        public void Draw()
        {
            Rl.Raylib.ClearBackground(new Rl.Color(49, 77, 121, 255));
            // A 16-pixel image at 32 pixels per unit is half a unit wide, which makes 36 pixels on
            // screen.
            const float ppu = 72f, size = 16f / 32f * ppu;
            var origin = new Vector2(size / 2, size / 2);
            for (int k = 0; k < _count; k++)
            {
                int i = _drawOrder[k];
                var p = _fixture.Position[i];
                // World y points up and screen y down, hence the minus sign: position (1, 2) lands
                // at (712, 216). The origin of half a size makes this point the sprite's centre
                // and the point it turns about.
                var dest = new Rl.Rectangle(640 + p.X * ppu, 360 - p.Y * ppu, size, size);
                // The angle is negated for the same reason as y, so that the sprites turn the same
                // way as in the engine.
                Rl.Raylib.DrawTexturePro(_texture, _fixture.IsPainted(i) ? _mask : _plain, dest, origin, -_rotation[i], Rl.Color.White);
            }
        }
    }

    private static void Measure(int rounds, int frames, string? screenshot, bool separate)
    {
        var plainImage = new ImageBuilder(16, 16).Clear(Color.White).FillCircle(8, 8, 6, Color.FromBytes(255, 140, 40));
        var maskImage = new ImageBuilder(16, 16);
        maskImage.FillRect(2, 2, 12, 12, ToneMask.Code(0)).FillRect(2, 10, 12, 4, ToneMask.Code(1, 0.7f)).FillCircle(6, 6, 2, ToneMask.Code(2));
        Sprite plain, mask;
        if (separate)
        {
            plain = Sprite.FromTexture(plainImage.ToTexture("plain"), 32);
            mask = Sprite.FromTexture(maskImage.ToTexture("mask"), 32);
        }
        else
        {
            // Both images share one texture, so going from a plain sprite to a painted one needs
            // no change of texture. The separate branch above exists to measure the case where it
            // does.
            var (_, atlas) = new SpriteAtlasBuilder().Add("plain", plainImage, pixelsPerUnit: 32).Add("mask", maskImage, pixelsPerUnit: 32).Build("bench-atlas");
            plain = atlas["plain"];
            mask = atlas["mask"];
        }

        // Built once for the larger count. The 2,000-sprite phase uses the first part of the same
        // data, so the two phases differ only in how much is shown.
        var fixture = new Fixture(Many);
        var engine = new EngineScene(fixture, plain, mask);
        var loop = new PlainLoop(fixture, plain.Texture, plain, mask);
        // Counted, not taken from the constant: 2000 / 300 + 1 is 7, and every seventh index below
        // 2,000 makes 286.
        int painted = Enumerable.Range(0, Sprites).Count(fixture.IsPainted);

        Console.WriteLine($"sprites: {Sprites} moving ({painted} painted by the tone-mask shader), 1280x720 uncapped, {(separate ? "two textures" : "one atlas")}");
        Console.WriteLine($"  baseline: the same sprites, one DrawTexturePro each with raylib's default shader");
        Console.WriteLine($"  {Warm} frames of warm-up each, then {rounds} alternating rounds of {frames} frames; whole frame = step + draw submission + end of frame");

        // Made once, so that the allocation count of a round holds only the frames'.
        Action engineStep = engine.Step, engineDraw = engine.Draw;

        (FrameSamples Engine, FrameSamples Plain, double Allocated) Phase(int count, int r)
        {
            var engineFrames = new FrameSamples();
            var plainFrames = new FrameSamples();
            engine.Show(count);
            loop.Show(count);
            WindowFrames.Run(Warm, null, engine.Step, engine.Draw);
            WindowFrames.Run(Warm, null, loop.Step, loop.Draw);
            long allocated = 0;
            // The plain loop goes first in each pair. Only the engine's side reads the allocation
            // counter, and it does so after its five untimed frames.
            Alternate.Rounds(r,
                _ => WindowFrames.Run(frames, plainFrames, loop.Step, loop.Draw),
                _ =>
                {
                    WindowFrames.Run(5, null, engine.Step, engine.Draw); // the first frames after the plain loop rebind the sprite shader
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    WindowFrames.Run(frames, engineFrames, engineStep, engineDraw);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                });
            // Divides by the engine frames recorded over all rounds, 900 with the default 12
            // rounds of 75.
            return (engineFrames, plainFrames, allocated / (double)engineFrames.Whole.Count);
        }

        var (main, mainBaseline, mainAllocated) = Phase(Sprites, rounds);
        if (screenshot != null)
        {
            engine.Show(Sprites);
            // Saved between the two phases, so writing the file falls in no timed round. The plain
            // loop's picture goes beside it: shot.png gives shot.plain.png.
            WindowFrames.Run(1, null, engine.Step, () => { engine.Draw(); WindowFrames.SaveScreen(screenshot); });
            loop.Show(Sprites);
            WindowFrames.Run(1, null, loop.Step, () => { loop.Draw(); WindowFrames.SaveScreen(Path.ChangeExtension(screenshot, ".plain.png")); });
        }
        // Must be read before the next phase, whose frames would replace it with the count for
        // 8,000 sprites.
        int drawn = engine.Renderer.LastDrawCount;
        // Runs half the rounds but at least two, so 12 becomes 6; its allocation figure is
        // dropped.
        var (many, manyBaseline, _) = Phase(Many, Math.Max(2, rounds / 2));

        Console.WriteLine($"at {Sprites} sprites ({drawn} drawn by the engine):");
        main.Print("engine");
        mainBaseline.Print("plain loop");
        Report.Part("engine frames per second", $"{main.FramesPerSecond:F1} (plain loop {mainBaseline.FramesPerSecond:F1})");
        Report.Part("bytes allocated per engine frame", $"{mainAllocated:F0}");
        var (bakedBytes, bakedPages, bakes) = RaylibRenderer.Baked;
        Report.Part("painted sprites, last frame", $"{engine.Renderer.LastPainted.Baked} from bakes, {engine.Renderer.LastPainted.Shaded} by the palette shader; {bakes} bakes, {bakedBytes / 1048576.0:F1} MB");
        Console.WriteLine($"at {Many} sprites:");
        many.Print("engine");
        manyBaseline.Print("plain loop");

        double engine60 = CountAt60(main, many), plain60 = CountAt60(mainBaseline, manyBaseline);
        Report.Part("sprites at 60 FPS (fitted, mean frame)", $"engine {engine60:F0}, plain loop {plain60:F0}");

        Report.Check("sprites", $"frame p99 at {Sprites} sprites", main.Whole.P99, "ms", Target.AtMost, FrameBudgetMs);
        Report.Ratio("sprites", "frame rate vs plain loop", main.FramesPerSecond, mainBaseline.FramesPerSecond, Target.AtLeast, 0.90);
        Report.Ratio("sprites", "sprites at 60 FPS vs plain loop", engine60, plain60, Target.AtLeast, 0.90);
        // The limit is zero, so a single allocation in any timed engine frame is over it.
        Report.Check("sprites", "bytes allocated per frame", mainAllocated, "B", Target.AtMost, 0, "F0");
    }

    /// <summary>The sprite count whose mean frame is 1/60 s, on the line through the two measured counts.</summary>
    private static double CountAt60(FrameSamples at2000, FrameSamples at8000)
    {
        double t1 = at2000.Whole.Mean, t2 = at8000.Whole.Mean;
        double perSprite = (t2 - t1) / (Many - Sprites);
        // With means of 2 ms and 8 ms a sprite costs 0.001 ms, and 2000 + 14.67 / 0.001 gives
        // about 16,667 sprites. The result may lie well beyond 8,000, where it assumes that the
        // cost goes on growing in a straight line.
        return Sprites + (FrameBudgetMs - t1) / perSprite;
    }
}
