/*
 * Builds two physics worlds from one fixture class, one with fighters driven through their
 * controllers and one with bare capsules pushed by velocity, and compares their step times and
 * allocations. Run warms both worlds up, times them in alternating rounds, then makes shorter
 * untimed runs with continuous collision off to get the allocation figure it checks. Both worlds
 * follow the same schedule of frame numbers, but each fixture keeps its own counter, so they must
 * be given equal frame counts to stay in step. With --probe, a separate run of a single fighter
 * prints the bytes per move instead.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Bench.Fighter;

/// <summary>
/// 200 headless owner fighters walking and jumping on a tile map (each turns every 1.5 s and jumps
/// twice every 2 s), stepped at 50 frames a second. A frame is the whole host step with the input that
/// drives it. Baseline: the same 200 capsules on the same map moved by velocity alone, without fighter
/// logic, measured in alternating rounds. Targets: frame p50 under 1 ms, 0 bytes allocated per frame.
/// </summary>
public static class FighterBench
{
    private const int Fighters = 200;
    private const float Frame = 0.02f;
    /// <summary>
    /// At 0.02 s a frame this is 6 s: four legs of 75 frames and three jump cycles of 100, so
    /// first-time costs fall before the measurement.
    /// </summary>
    private const int Warm = 300;
    private const int Rounds = 10;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        Kelvorn.Engine.App.Log.WriteToConsole = false;
        if (args.Contains("--probe")) return Probe();
        Report.Machine("start");
        Report.Heading($"fighters: {Fighters} fighters walking and jumping on a tile map, {frames} measured frames of {Frame * 1000:F0} ms in {Rounds} alternating rounds, after {Warm} warm-up frames per world (every fighter has walked, turned, jumped and landed)");
        using var subject = new Fixture(withFighters: true);
        using var baseline = new Fixture(withFighters: false);
        subject.Frames(Warm, null);
        baseline.Frames(Warm, null);

        var fighterFrames = new Samples(frames);
        var bareFrames = new Samples(frames);
        long fighterBytes = 0, bareBytes = 0;
        // Integer division drops the remainder: 2005 frames give 200 a round and 2000 measured,
        // which is why the figures below divide by measured and not by frames.
        int perRound = frames / Rounds;
        int landingsBefore = subject.Landings;
        Alternate.Rounds(Rounds,
            _ => bareBytes += baseline.Frames(perRound, bareFrames),
            _ => fighterBytes += subject.Frames(perRound, fighterFrames));
        // Landings also counts the warm-up, hence the difference; it is taken before the runs
        // without sweeps, whose landings stay out.
        int landings = subject.Landings - landingsBefore;
        int measured = perRound * Rounds;

        // The physics library's continuous sweeps allocate per swept contact, with or without fighters:
        // the fighters' own allocations are measured with them off.
        PhysicsWorld.ContinuousCollision = false;
        // The switch is static and applies to both worlds, so it goes back on after both have run.
        // The first 50 frames after the change are discarded; the next quarter of the measured
        // frames, 500 of 2000, gives the byte count.
        subject.Frames(50, null);
        long ownBytes = subject.Frames(measured / 4, null);
        baseline.Frames(50, null);
        long bareOwnBytes = baseline.Frames(measured / 4, null);
        PhysicsWorld.ContinuousCollision = true;

        Report.Part("fighters frame", fighterFrames);
        Report.Part("baseline frame (bare capsules)", bareFrames);
        Report.Part("allocated, fighters", $"{fighterBytes / (double)measured:F1} B/frame");
        Report.Part("allocated, baseline", $"{bareBytes / (double)measured:F1} B/frame");
        Report.Part("allocated without sweeps, fighters", $"{ownBytes / (measured / 4.0):F1} B/frame");
        Report.Part("allocated without sweeps, baseline", $"{bareOwnBytes / (measured / 4.0):F1} B/frame");
        Report.Part("landings confirmed", $"{landings} ({landings / (double)Fighters:F1} per fighter)");
        Report.Note("the physics library allocates per swept (continuous) contact in both worlds alike; the allocation figure is taken with sweeps off");
        Report.Machine("end");
        Report.Check("fighters", "frame p50 (200 fighters)", fighterFrames.P50, "ms", Target.AtMost, 1.0, "F3");
        Report.Check("fighters", "frame p99 (200 fighters)", fighterFrames.P99, "ms", Target.AtMost, 2.0, "F3");
        Report.Ratio("fighters", "frame p50 / bare capsules", fighterFrames.P50, bareFrames.P50, Target.AtMost, 3.0);
        Report.Check("fighters", "allocated per frame (sweeps off)", ownBytes / (measured / 4.0), "B", Target.AtMost, 0, "F1");
        return Report.ExitCode;
    }

    /// <summary>One world with its 200 fighters (or bare capsules), stepped on its own host.</summary>
    private sealed class Fixture : IDisposable
    {
        private readonly EngineHost _host;
        /// <summary>
        /// One of these two arrays is filled and the other stays empty; Frames picks its driver by
        /// the length of this one.
        /// </summary>
        private readonly PlayerInstance[] _fighters;
        private readonly RigidBody2D[] _bodies;
        private readonly Stopwatch _watch = new();
        /// <summary>
        /// Runs on across calls to Frames, so the turns and jumps continue from the warm-up into
        /// the rounds instead of starting over.
        /// </summary>
        private int _frame;

        public int Landings;

        public Fixture(bool withFighters)
        {
            _host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            var world = PhysicsWorld.Of(_host);
            FighterLayers.Configure(world.Layers);
            var map = new SceneObject("map", host: _host) { Layer = FighterLayers.Ground };
            map.AddComponent<TileMapCollider2D>().Grid = Terrain();
            _fighters = new PlayerInstance[withFighters ? Fighters : 0];
            _bodies = new RigidBody2D[withFighters ? 0 : Fighters];
            var values = new FighterSpawnData { UserName = "bench", CharacterId = 1, InitialStats = new InitialStatsData().ToJson() }.ToValues();
            for (int i = 0; i < Fighters; i++)
            {
                // The last of the 200 stands at x = 2 + 199 * 1.9 = 380.1, inside the 400-cell
                // floor; y is 0.05 above the floor's usual top at 10.
                var at = new Vector2(2 + i * 1.9f, 10.05f);
                if (withFighters)
                {
                    var p = FighterSpawner.SpawnOwner(values, at, host: _host);
                    p.LandingEvaluator!.OnLandingConfirmed += _ => Landings++;
                    _fighters[i] = p;
                    continue;
                }
                var o = new SceneObject("capsule" + i, host: _host) { Layer = FighterLayers.Owner };
                o.Transform.Position = at;
                var rb = o.AddComponent<RigidBody2D>();
                rb.FreezeRotation = true;
                rb.GravityScale = ControllerRigidbody.NormalGravityScale;
                var c = o.AddComponent<CapsuleCollider2D>();
                c.Size = FighterTemplates.CapsuleSize;
                // Raises the capsule by half its height, so that the object's position marks its
                // bottom and the spawn height is measured from the feet.
                c.Offset = new Vector2(0, FighterTemplates.CapsuleSize.Y / 2);
                c.Friction = 0;
                _bodies[i] = rb;
            }
        }

        /// <summary>Runs frames, each timed whole into the samples when given; returns the bytes allocated.</summary>
        public long Frames(int count, Samples? samples)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++, _frame++)
            {
                _watch.Restart();
                if (_fighters.Length > 0) Drive(_fighters, _frame);
                else Push(_bodies, _frame);
                _host.Step(Frame);
                _watch.Stop();
                samples?.Add(_watch.Elapsed.TotalMilliseconds);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>Bytes allocated by one fighter's moves, three rounds: the first warms up, the others should be 0.</summary>
    private static int Probe()
    {
        PhysicsWorld.ContinuousCollision = false;
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        var world = PhysicsWorld.Of(host);
        FighterLayers.Configure(world.Layers);
        var map = new SceneObject("map", host: host) { Layer = FighterLayers.Ground };
        map.AddComponent<TileMapCollider2D>().Grid = Terrain();
        var values = new FighterSpawnData { UserName = "bench", CharacterId = 1, InitialStats = new InitialStatsData().ToJson() }.ToValues();
        var p = FighterSpawner.SpawnOwner(values, new Vector2(5, 10.05f), host: host);
        var cmd = p._controller!;
        for (int k = 0; k < 3; k++)
        {
            // Lets the fighter settle before the first reading. Each printed figure is the
            // difference of two neighbouring readings, and the printing itself allocates after the
            // last one, outside the round's figures.
            host.StepFrames(30, Frame);
            long a = GC.GetAllocatedBytesForCurrentThread();
            cmd.OnMovement(1);
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(10, Frame);
            long c = GC.GetAllocatedBytesForCurrentThread();
            cmd.InputJump();
            long d = GC.GetAllocatedBytesForCurrentThread();
            cmd.OutputJump();
            host.StepFrames(60, Frame);
            long e = GC.GetAllocatedBytesForCurrentThread();
            cmd.OnStopMovement(1);
            long f = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"move {b - a} B, walk 10 frames {c - b} B, jump {d - c} B, air+landing 60 frames {e - d} B, stop {f - e} B");
        }
        return 0;
    }

    /// <summary>Each fighter turns every 75 frames and double-jumps every 100, offset by its index.</summary>
    private static void Drive(PlayerInstance[] fighters, int frame)
    {
        for (int i = 0; i < fighters.Length; i++)
        {
            var cmd = fighters[i]._controller!;
            // Seven frames of offset per index spread the turns and jumps over many frames.
            // Fighter 1 first reaches t = 75 at frame 68, where 75 / 75 % 2 = 1 sends it left;
            // before its first multiple of 75 a fighter gets no movement input.
            int t = frame + i * 7;
            if (t % 75 == 0)
            {
                bool right = t / 75 % 2 == 0;
                cmd.OnStopMovement(right ? -1 : 1);
                cmd.OnMovement(right ? 1 : -1);
            }
            int j = t % 100;
            // Presses at 10 and 30 pair with releases at 20 and 40, so each jump is held for ten
            // frames, or 0.2 s.
            if (j == 10 || j == 30) cmd.InputJump();
            else if (j == 20 || j == 40) cmd.OutputJump();
        }
    }

    /// <summary>
    /// Follows Drive's schedule with plain velocities: the direction flips at the same t and the
    /// upward speed is set on the two press frames, while releases have no counterpart. Horizontal
    /// speed is set again each frame, so a capsule slowed by a bump gets it back.
    /// </summary>
    private static void Push(RigidBody2D[] bodies, int frame)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            int t = frame + i * 7;
            bodies[i].SetVelocityX(t / 75 % 2 == 0 ? 3.5f : -3.5f);
            int j = t % 100;
            if (j == 10 || j == 30) bodies[i].SetVelocityY(7);
        }
    }

    /// <summary>A floor 400 cells wide with bumps and low ledges every few columns.</summary>
    private static TileGrid Terrain()
    {
        var grid = new TileGrid(400, 16);
        for (int x = 0; x < grid.Columns; x++)
        {
            // Columns 0, 23, 46 and so on up to 391 are 11 cells high and the others 10, which
            // leaves one-cell steps in the way and rows 11 to 15 empty.
            int h = 10 + (x % 23 == 0 ? 1 : 0);
            for (int y = 0; y < h; y++) grid.Set(x, y);
        }
        return grid;
    }

    private sealed class TileGrid(int columns, int rows) : ITileGrid
    {
        private readonly bool[,] _solid = new bool[columns, rows];

        public Vector2 CellSize => Vector2.One;
        public Vector2 CellOrigin => Vector2.Zero;
        public int Columns { get; } = columns;
        public int Rows { get; } = rows;
        /// <summary>
        /// Subscriptions are dropped because the grid announces no changes: Terrain fills it before
        /// a collider receives it, and a later Set would raise no event.
        /// </summary>
        public event Action? Changed { add { } remove { } }

        /// <summary>
        /// Cells outside the grid count as empty, so callers may ask beyond its edges; Set has no
        /// such check and throws there.
        /// </summary>
        public bool IsSolid(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows && _solid[x, y];

        public void Set(int x, int y) => _solid[x, y] = true;
    }
}
