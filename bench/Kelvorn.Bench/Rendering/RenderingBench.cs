using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Rl = Raylib_cs;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Bench.Rendering;

/// <summary>
/// 2,000 moving sprites, 300 of them painted by the tone-mask shader with their own colours, drawn
/// uncapped at 1280×720. Reports frames per second and the CPU time of the draw pass. The two pictures
/// share one atlas, as packed game art does; --separate-textures gives each its own texture.
/// Options: --frames N (default 600), --screenshot FILE, --separate-textures.
/// </summary>
public static class RenderingBench
{
    private const int Sprites = 2000;
    private const int Painted = 300;

    public static int Run(string[] args)
    {
        int frames = 600;
        string? screenshot = null;
        bool separate = args.Contains("--separate-textures");
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f)) frames = Math.Max(10, f);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(1280, 720, "Kelvorn sprites bench");
        if (!Rl.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened (run under xvfb-run -a).");
            return 1;
        }
        Console.WriteLine($"GL renderer: {Rl.Rlgl.GetVersion()}");
        try
        {
            return Measure(frames, screenshot, separate);
        }
        finally
        {
            Rl.Raylib.CloseWindow();
        }
    }

    // TakeScreenshot keeps only the file name and writes to the working folder; this honours the path.
    private static void SaveScreen(string path)
    {
        var image = Rl.Raylib.LoadImageFromScreen();
        Rl.Raylib.ExportImage(image, Path.GetFullPath(path));
        Rl.Raylib.UnloadImage(image);
    }

    private static int Measure(int frames, string? screenshot, bool separate)
    {
        using var host = new EngineHost();
        var renderer = new RaylibRenderer(host);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;

        var plain = new ImageBuilder(16, 16).Clear(Color.White).FillCircle(8, 8, 6, Color.FromBytes(255, 140, 40));
        var mask = new ImageBuilder(16, 16);
        mask.FillRect(2, 2, 12, 12, ToneMask.Code(0)).FillRect(2, 10, 12, 4, ToneMask.Code(1, 0.7f)).FillCircle(6, 6, 2, ToneMask.Code(2));
        Sprite plainSprite, maskSprite;
        if (separate)
        {
            plainSprite = Sprite.FromTexture(plain.ToTexture("plain"), 32);
            maskSprite = Sprite.FromTexture(mask.ToTexture("mask"), 32);
        }
        else
        {
            var (_, atlas) = new SpriteAtlasBuilder().Add("plain", plain, pixelsPerUnit: 32).Add("mask", mask, pixelsPerUnit: 32).Build("bench-atlas");
            plainSprite = atlas["plain"];
            maskSprite = atlas["mask"];
        }
        var shared = ToneMask.CreateMaterial(new[] { Color.Red, Color.Green, Color.Blue });

        var objects = new Transform[Sprites];
        var rng = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var obj = new SceneObject("s" + i);
            obj.Transform.Position = new Vector2(rng.NextSingle() * 17 - 8.5f, rng.NextSingle() * 9 - 4.5f);
            var r = obj.AddComponent<SpriteRenderer>();
            r.SortingOrder = rng.Next(-5, 5);
            if (i < Painted)
            {
                r.Sprite = maskSprite;
                r.SharedMaterial = shared;
                r.Material!.SetColor(ToneMask.SlotName(0), Color.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256)));
            }
            else r.Sprite = plainSprite;
            objects[i] = obj.Transform;
        }

        var draw = new double[frames];
        var total = Stopwatch.StartNew();
        long allocatedBefore = 0, drawAllocated = 0;
        int warm = Math.Min(60, frames / 4);
        for (int f = 0; f < frames; f++)
        {
            if (f == warm) { total.Restart(); allocatedBefore = GC.GetAllocatedBytesForCurrentThread(); }
            for (int i = 0; i < objects.Length; i += 7) objects[i].Rotation += 1f;
            host.Step(1f / 60);
            Rl.Raylib.BeginDrawing();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            renderer.DrawWorld(host);
            draw[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f >= warm) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            Rl.Raylib.EndDrawing();
            if (f == frames - 1 && screenshot != null) SaveScreen(screenshot);
        }
        double seconds = total.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var measured = draw[warm..].OrderBy(x => x).ToArray();
        double fps = measured.Length / seconds;
        double mean = measured.Average(), p95 = measured[(int)(measured.Length * 0.95)];
        Console.WriteLine($"sprites: {Sprites} ({Painted} painted), 1280x720, {(separate ? "two textures" : "one atlas")}, {measured.Length} frames measured");
        Console.WriteLine($"frames per second (uncapped): {fps:F1}   target >= 60");
        Console.WriteLine($"draw pass CPU ms: mean {mean:F2}, p95 {p95:F2}   target < 4");
        Console.WriteLine($"bytes allocated per frame (whole frame, warm): {allocated / (double)measured.Length:F0}, in the draw pass: {drawAllocated / (double)measured.Length:F0}");
        return 0;
    }
}
