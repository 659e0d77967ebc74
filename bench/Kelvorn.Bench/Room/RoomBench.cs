using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Net;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Bench.Room;

/// <summary>
/// A full room on the client: 20 fighters on the arena's tile map, each in the outfit the loadout builds
/// for its own character and record, drawn with the HUD at 1280×720. The player's fighter comes from the
/// owner spawn path and walks and jumps; the 19 others are proxies made as the network layer makes them
/// (the proxy template with its network parts, set up from spawn values) and fed a recorded stream of real
/// fighters' states, animation keys and turns through their views, as the client delivers them.
/// Figures: the client update (the host's step with the stream's delivery), the whole frame and its parts,
/// and the bytes allocated per frame once warm. Baseline: the world's sprites of one frame drawn by a
/// plain DrawTexturePro loop, in alternating rounds.
/// Options: --screenshot FILE (the room's last frame as a PNG); --probe (no figures: after the warm-up,
/// 40,000 client updates with the bytes each kind of delivery and the step allocate, and the types sampled).
/// </summary>
public static class RoomBench
{
    private const int Fighters = 20, Proxies = Fighters - 1, Warm = 360, Frames = 900, Rounds = 10, AllocationFrames = 600;
    private const int RecordedFrames = 540; // 9 s: three rounds of every fighter's script
    private const float Frame = 1f / 60f;

    private static bool Probe;
    private const int ProbeFrames = 40000;

    /// <summary>The types the runtime samples as allocated (one sample every 100 KB or so), for the probe.</summary>
    private sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, int> _types = new();
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick") != true || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (_types) _types[t] = _types.GetValueOrDefault(t) + 1;
        }
        public void Print() { lock (_types) foreach (var kv in _types.OrderByDescending(k => k.Value)) Console.WriteLine($"alloc tick {kv.Value} {kv.Key}"); }
    }

    public static int Run(string[] args)
    {
        Probe = args.Contains("--probe");
        string? screenshot = null;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        var content = ContentLocator.Find(AppContext.BaseDirectory) ?? ContentLocator.Find();
        if (content == null) { Console.Error.WriteLine("content folder not found"); return 1; }
        if (!WindowFrames.Open("Kelvorn room bench")) return 1;
        try
        {
            Report.Machine("start");
            Measure(content, screenshot ?? Path.Combine(Path.GetTempPath(), "kelvorn-room-bench.png"));
            Report.Machine("end");
            return Report.ExitCode;
        }
        finally { Raylib_cs.Raylib.CloseWindow(); }
    }

    /// <summary>Where a recorded fighter starts: those walking right on the left of the arena's middle, the others on its right.</summary>
    private static Vector2 Start(int stream) => new((stream % 2 == 0 ? -3.5f : 3.5f) + (stream / 2 % 5 - 2) * 0.35f, 3f);

    private static void Measure(string content, string screenshot)
    {
        var outfits = FighterOutfits.Load(content);
        long r0 = Stopwatch.GetTimestamp();
        var stream = RecordedStream.Record(Proxies, RecordedFrames, content, () => GeneratedMaps.BuildMap("maps/arena/map"), i => outfits.SpawnValues(i + 1), Start);
        double recordMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;

        using var host = new EngineHost(new EngineOptions { ContentRoot = content });
        host.MakeCurrent();
        FighterLayers.Configure(Kelvorn.Engine.Physics.PhysicsWorld.Of(host).Layers);
        var game = outfits.Install(host);
        var scene = GameplayScene.Build(outfits.Settings);
        scene.MatchUI!.Initialize(null, isRankedMatch: false);
        NetTemplates.BuildRoom();
        GeneratedMaps.BuildMap("maps/arena/map");
        scene.backgroundConfiguration!.Configure(GeneratedMaps.Background("maps/arena/background")!, new Vector2(0, 2));
        scene.playerCamera!.Configure(3f, new Vector2(0, -0.6f), new Vector2(-15, 0.6f), new Vector2(15, 14), new Vector2(0, 2));

        var owner = FighterSpawner.SpawnOwner(outfits.SpawnValues(0), new Vector2(0, 3), host: host);
        scene.playerCamera.OwnerIt(owner.Transform);
        outfits.Dress(game, owner, 0);
        var views = new NetworkView[Proxies];
        var proxies = new OpponentInstance[Proxies];
        var proxyTemplate = new Template(GameWire.ProxyFighterTemplate, () => NetTemplates.BuildFighter(false));
        for (int i = 0; i < Proxies; i++)
        {
            // As the client instantiates a spawn: the template at the spawn's place, the view given its id,
            // owner and values, then told it was instantiated.
            var root = host.Instantiate(proxyTemplate, Start(i));
            var view = root.GetComponent<NetworkView>()!;
            view.OwnerId = i + 2;
            view.InstantiationData = outfits.SpawnValues(i + 1).ToArray()!;
            view.TemplateName = GameWire.ProxyFighterTemplate;
            view.ViewId = 100 + i;
            view.RaiseInstantiated(new NetMessageInfo(0, 0, 0));
            views[i] = view;
            proxies[i] = root.GetComponent<OpponentInstance>()!;
            outfits.Dress(game, proxies[i], i + 1);
        }
        int pieces = owner.Configuration!.rendererController!.animationComponents.Count
            + proxies.Sum(p => p.Configuration!.rendererController!.animationComponents.Count);

        // As the game does once its start-up art is made: the gaps the art's scratch buffers left are closed.
        Kelvorn.Game.Core.Startup.ArtMemory.CompactLargeObjects();
        using var world = new RaylibRenderer(host);
        using var hud = new Kelvorn.Engine.Raylib.UI.RaylibUiRenderer(host, content);
        var frames = new FrameSamples();
        var plainFrames = new FrameSamples();
        var update = new Samples(Frames);
        var delivery = new Samples(Frames);
        var updateCpu = new Samples(Frames);
        var cmd = owner._controller!;
        long f = 0;
        bool measuring = false;
        // Bytes allocated by each part of the frame, over the allocation phase.
        long deliveryBytes = 0, stepBytes = 0, worldBytes = 0, hudBytes = 0;
        void Step()
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadClock.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            Drive(cmd, f);
            for (int i = 0; i < Proxies; i++) stream.Deliver(i, views[i], f, i + 2);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frame);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            deliveryBytes += a1 - a0;
            stepBytes += a2 - a1;
            if (measuring)
            {
                update.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                updateCpu.Add(ThreadClock.NowMs() - c0);
                delivery.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            }
            f++;
        }
        void Submit()
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            world.DrawWorld(host);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            hud.Draw();
            worldBytes += a1 - a0;
            hudBytes += GC.GetAllocatedBytesForCurrentThread() - a1;
        }
        Action step = Step, submit = Submit;
        // Warm-up: every proxy has played its recording round once and more, so every animation key and
        // turn has been seen, and the pools, animators and the text of the bars are made.
        WindowFrames.Run(Warm, null, step, submit);

        if (Probe)
        {
            Kelvorn.Engine.Physics.PhysicsWorld.ContinuousCollision = false;
            using var listener = new AllocationTypes();
            stream.Tally = new();
            stepBytes = 0;
            int renderers0 = Kelvorn.Engine.Rendering.RenderWorld.Of(host).RendererCount;
            for (int i = 0; i < ProbeFrames; i++) Step();
            Console.WriteLine($"renderers: {renderers0} before, {Kelvorn.Engine.Rendering.RenderWorld.Of(host).RendererCount} after");
            listener.Print();
            foreach (var (kind, b) in stream.Tally) Console.WriteLine($"delivery {kind}: {b} B over {ProbeFrames} frames");
            Console.WriteLine($"step: {stepBytes} B over {ProbeFrames} frames");
            return;
        }
        var plain = PlainSprites.Record(host);
        int drawn = world.LastDrawCount;
        WindowFrames.Run(20, null, () => { }, plain.Draw);
        int perRound = Frames / Rounds;
        measuring = true;
        long bytes = WindowFrames.AgainstBaseline(Rounds, perRound, plainFrames, plain.Draw, frames, step, submit);
        measuring = false;
        int measured = perRound * Rounds;

        // The physics library allocates for every swept (continuous) contact, with or without this game on
        // top: the room's own allocations are taken over a further phase with sweeps off.
        Kelvorn.Engine.Physics.PhysicsWorld.ContinuousCollision = false;
        WindowFrames.Run(30, null, step, submit);
        deliveryBytes = stepBytes = worldBytes = hudBytes = 0;
        long own0 = GC.GetAllocatedBytesForCurrentThread();
        WindowFrames.Run(AllocationFrames, null, step, submit);
        var partBytes = (deliveryBytes, stepBytes, worldBytes, hudBytes);
        long ownBytes = GC.GetAllocatedBytesForCurrentThread() - own0;
        Kelvorn.Engine.Physics.PhysicsWorld.ContinuousCollision = true;
        // What one frame sends to be shaded, as the area of its quads on the screen.
        RaylibFill.Reset();
        RaylibFill.Counting = true;
        WindowFrames.Run(1, null, step, submit);
        RaylibFill.Counting = false;
        double screen = Raylib_cs.Raylib.GetScreenWidth() * (double)Raylib_cs.Raylib.GetScreenHeight();
        double fill = RaylibFill.Pixels / screen, worldFill = RaylibFill.WorldPixels / screen;
        // The baseline draws through raylib's own calls, which the count does not see: its sprites' areas are what it shades.
        double plainFill = plain.Area / screen;
        WindowFrames.SaveScreen(screenshot);
        long resident = Memory.Resident();
        var (heap, loh, lohGaps) = Memory.Managed();

        Report.Heading($"room: {Fighters} fighters in their outfits on the arena (1 owner, {Proxies} proxies fed a recorded stream), the HUD, 1280x720; {measured} frames in {Rounds} alternating rounds with the baseline, after {Warm} warm-up frames");
        Report.Part("recorded stream", $"{stream.States} states and {stream.Messages} animation and turn messages over {RecordedFrames} frames ({recordMs:F0} ms to record)");
        Report.Part("outfit pieces, world draws sent", $"{pieces}, {drawn} a frame ({plain.Count} sprites in the baseline)");
        frames.Print("frame");
        plainFrames.Print("baseline (plain sprite loop)");
        Report.Part("client update (delivery and step)", update);
        Report.Part("  of which the stream's delivery", delivery);
        Report.Part("  main-thread CPU of the update", updateCpu);
        Report.Part("allocated with sweeps on", $"{bytes / (double)measured:F1} B/frame");
        Report.Part("allocated with sweeps off, parts", $"delivery {partBytes.deliveryBytes / (double)AllocationFrames:F1}, step {partBytes.stepBytes / (double)AllocationFrames:F1}, world draw {partBytes.worldBytes / (double)AllocationFrames:F1}, HUD draw {partBytes.hudBytes / (double)AllocationFrames:F1} B/frame");
        Report.Part("shaded a frame", $"{fill:F2} screens (the world {worldFill:F2}, the HUD {fill - worldFill:F2}); baseline's sprites {plainFill:F2} screens");
        Report.Part("resident", $"{Memory.Mb(resident)} (managed heap after a full collection {Memory.Mb(heap)}, of it the large-object heap {Memory.Mb(loh)} with {Memory.Mb(lohGaps)} free between its objects)");
        var baked = RaylibRenderer.Baked;
        Report.Part("  of which baked sprites' pages", $"{Memory.Mb(baked.Bytes)} ({baked.Pages} pages, {baked.Bakes} bakes; the rasteriser holds them in this process)");
        Report.Part("screenshot", screenshot);
        Report.Note("raylib's \"character size is bigger than expected\" warnings come from loading the content's font: a few glyphs with stacked accents are taller than the size asked for, and they are drawn at their own size");
        Report.Note("the physics library allocates per swept (continuous) contact; the allocation figure is taken with sweeps off, over a further " + AllocationFrames + " frames");
        Report.Check("room", "client update p99", update.P99, "ms", Target.AtMost, 1.0, "F3");
        Report.Check("room", "frame p50", frames.Whole.P50, "ms", Target.AtMost, 16.7);
        Report.Check("room", "frame p99", frames.Whole.P99, "ms", Target.AtMost, 16.7);
        Report.Ratio("room", "frame p99 / plain sprite loop p99", frames.Whole.P99, plainFrames.Whole.P99, Target.AtMost, 1.5);
        Report.Check("room", "bytes per frame once warm (sweeps off)", ownBytes / (double)AllocationFrames, "B", Target.AtMost, 0, "F1");
        Report.Check("room", "shaded a frame", fill, "screens", Target.AtMost, 1.5);
        Report.Check("room", "resident", resident / (1024.0 * 1024.0), "MB", Target.AtMost, 220, "F1");
        Report.Check("room", "large-object heap free between objects", lohGaps / (1024.0 * 1024.0), "MB", Target.AtMost, 1, "F1");
    }

    private static void Drive(PlayerCommand cmd, long f)
    {
        int phase = (int)(f % 180);
        if (phase == 0) cmd.OnMovement(1);
        if (phase == 60) cmd.InputJump();
        if (phase == 70) cmd.OutputJump();
        if (phase == 90) { cmd.OnStopMovement(1); cmd.OnMovement(-1); }
        if (phase == 179) cmd.OnStopMovement(-1);
    }
}
