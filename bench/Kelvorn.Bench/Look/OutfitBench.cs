/*
 * Measures what it costs to dress a fixed set of fighters and then to draw them. Run reads the
 * options, loads the settings, generates the art and opens the window that Measure draws in.
 * Measure times Build in a cold pass and then in repeated rebuilds, and after that animates the
 * fighters and times the draw pass frame by frame. Record picks each fighter's pieces from the
 * settings, and Build turns them into descriptions for that fighter's RendererController. The
 * results go to the console only.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look;
using Rl = Raylib_cs;

namespace Kelvorn.Bench.Look;

/// <summary>
/// 20 fighters' outfits built from their skins' records (pieces converted, shapes resolved, described,
/// painted and pooled), then drawn through the tone-mask shader at 1280×720. Reports build time per
/// fighter with warm animators (target under 2 ms) and draw-pass time per frame for the 20 (target under 2 ms).
/// Options: --frames N (default 300), --screenshot FILE.
/// </summary>
public static class OutfitBench
{
    private const int Fighters = 20;

    public static int Run(string[] args)
    {
        int frames = 300;
        string? screenshot = null;
        // Stopping one short of the end keeps args[i + 1] in range, so an option given last
        // without a value is ignored. A frame count that doesn't parse leaves 300, and one below
        // 10 is raised to 10.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f)) frames = Math.Max(10, f);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }
        var content = ContentLocator.Find(AppContext.BaseDirectory) ?? ContentLocator.Find();
        if (content == null) { Console.Error.WriteLine("content folder not found"); return 1; }
        var settings = Lua.LoadFrom(Path.Combine(content, Lua.DefaultFolder));
        LookDatabases.Use(settings);
        var gen = Stopwatch.StartNew();
        var art = LookArtGenerator.Generate();
        Console.WriteLine($"art generated in {gen.Elapsed.TotalMilliseconds:F0} ms ({art.Sprites.Count} sprites, atlas {art.Atlas.Width}x{art.Atlas.Height})");

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(1280, 720, "Kelvorn outfits bench");
        if (!Rl.Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened (run under xvfb-run -a)."); return 1; }
        // The host that Measure owns is disposed as Measure returns, before the finally block
        // closes the window.
        try { return Measure(settings, art, frames, screenshot); }
        finally { Rl.Raylib.CloseWindow(); }
    }

    /// <summary>
    /// The index alone decides the outfit, so each call for a fighter makes the same choice.
    /// Fighter 9 takes character 1, skin 4 modulo that character's skin count and, as 9 divides by
    /// 3, outfit 1 of the transformation line. If the line has no outfit for the skin, the skin's
    /// own is used.
    /// </summary>
    private static List<InventoryElement> Record(Lua settings, int fighter)
    {
        var c = settings.characters[fighter % 2];
        var skin = c.characterOutfits[(fighter / 2) % c.characterOutfits.Count];
        var level = c.GetTransformationLine(2)!;
        var property = level.GetOutfit(fighter % 3 == 0 ? 1 : 0, skin.networkId) ?? skin.outfitProperty;
        return property.GetConvertedOufit(id => id);
    }

    private static List<OutfitComponent> Build(Lua settings, List<InventoryElement> record, RendererController rc)
    {
        var descriptions = new List<IRendererProperty>(record.Count);
        foreach (var piece in record)
        {
            // Must be set before the lookup below, which uses it as key: item 1009 gives shape 9.
            // This writes to the caller's piece.
            piece.ShapeId = piece.ItemId - 1000; // our catalogue: item id 1000 + shape id
            // A piece without a description is left out, so the list can be shorter than the
            // record.
            if (OutfitDescriptions.Build(piece, settings.shapeDatabase.GetDatabaseItem(piece.ShapeId)) is { } d) descriptions.Add(d);
        }
        return rc.Configure(descriptions, rc.Transform);
    }

    private static int Measure(Lua settings, LookArt art, int frames, string? screenshot)
    {
        using var host = new EngineHost();
        art.Register(host.Assets);
        var renderer = new RaylibRenderer(host);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector2(0, 3);
        var controllers = new RendererController[Fighters];
        for (int i = 0; i < Fighters; i++)
        {
            var o = new SceneObject("fighter" + i);
            // Two rows of ten, with x running from -8 to 8.2.
            o.Transform.Position = new Vector2(-8 + (i % 10) * 1.8f, i < 10 ? 4.2f : 0.8f);
            controllers[i] = o.AddComponent<RendererController>();
        }

        // Cold: animators load through the asset system; then rebuild warm, as a respawn or transformation does.
        var cold = Stopwatch.StartNew();
        for (int i = 0; i < Fighters; i++) Build(settings, Record(settings, i), controllers[i]);
        host.StepUntil(() => controllers.All(c => c.AlreadyLoaded), 60);
        double coldMs = cold.Elapsed.TotalMilliseconds;
        var records = Enumerable.Range(0, Fighters).Select(i => Record(settings, i)).ToList();
        var perFighter = new List<double>();
        // Gives 100 samples. Dispose and Record stay outside the timer, and the host isn't stepped
        // until all rounds end, so a sample holds only the describing and Configure.
        for (int round = 0; round < 5; round++)
            for (int i = 0; i < Fighters; i++)
            {
                controllers[i].Dispose();
                var record = Record(settings, i);
                long t0 = Stopwatch.GetTimestamp();
                Build(settings, record, controllers[i]);
                perFighter.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        host.StepUntil(() => controllers.All(c => c.AlreadyLoaded), 60);
        string[] states = LookArtGenerator.States;
        for (int i = 0; i < Fighters; i++) controllers[i].SetAnimation(states[i % states.Length]);

        var draw = new double[frames];
        // 300 frames give 30 warm-up frames and the minimum of 10 gives 2, so some frames are
        // always left to measure.
        int warm = Math.Min(30, frames / 4);
        long allocatedBefore = 0;
        for (int f = 0; f < frames; f++)
        {
            // Taken before the first measured frame's step, so the byte count spans the same
            // frames as draw[warm..].
            if (f == warm) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1f / 60);
            Rl.Raylib.BeginDrawing();
            // Only DrawWorld is timed; the host's step and EndDrawing fall outside.
            long t0 = Stopwatch.GetTimestamp();
            renderer.DrawWorld(host);
            draw[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Rl.Raylib.EndDrawing();
            if (f == frames - 1 && screenshot != null)
            {
                var image = Rl.Raylib.LoadImageFromScreen();
                Rl.Raylib.ExportImage(image, Path.GetFullPath(screenshot));
                Rl.Raylib.UnloadImage(image);
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var build = perFighter.OrderBy(x => x).ToArray();
        var measured = draw[warm..].OrderBy(x => x).ToArray();
        int pieces = controllers.Sum(c => c.animationComponents.Count);
        Console.WriteLine($"fighters: {Fighters}, pieces: {pieces}, sprites drawn: {renderer.LastDrawCount}");
        Console.WriteLine($"cold build of all 20 (animators loading): {coldMs:F1} ms");
        // With 100 sorted samples p95 is index 95. The verdict rests on the mean, not on p95.
        Console.WriteLine($"build per fighter, warm: mean {build.Average():F3} ms, p95 {build[(int)(build.Length * 0.95)]:F3} ms   target < 2   {(build.Average() < 2 ? "ok" : "OVER")}");
        double mean = measured.Average(), p95 = measured[(int)(measured.Length * 0.95)];
        Console.WriteLine($"draw pass for 20 fighters: mean {mean:F3} ms, p95 {p95:F3} ms   target < 2   {(mean < 2 ? "ok" : "OVER")}");
        Console.WriteLine($"bytes allocated per frame (whole frame, warm): {allocated / (double)measured.Length:F0}");
        // A missed target still returns 0; only missing content or no window returns 1.
        return 0;
    }
}
