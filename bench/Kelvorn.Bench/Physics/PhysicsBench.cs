/*
 * Times the engine's physics under a steady, game-like load and checks the figures against fixed
 * limits. Run warms the code up on one Fixture, then takes a second one through landing, play and
 * a last stretch with continuous collision off, where allocation is counted again. The order
 * matters: each stretch continues from the world the one before left, and the step number keeps
 * counting through all three. Probe is a separate path that reports only bytes. Random seeds are
 * fixed, so both worlds start with the same bodies and draw the same sequence of jumps and knocks.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Bench.Physics;

/// <summary>
/// 200 dynamic bodies on a tile map of 2,000 cells, with 100 casts per step. Each whole host step
/// (frame calls, simulation, contact events, transform sync, then the casts) is timed.
/// Phases, each on a fresh world after one throwaway world has run the code (the JIT's warm-up):
/// landing (the first 150 steps: every body falls and lands), and play (600 steps in which every body
/// jumps, runs and is knocked about, so none sleeps). The awake bodies are counted in each phase.
/// Options: --steps N (steps of the play phase, 600), --no-casts, --probe (allocation per part).
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 200;
    private const int CastsPerStep = 100;
    private const float Step = 0.02f;
    private const int LandingSteps = 150;

    /// <summary>One world of the fixture, with its bodies and its casts.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
        public readonly PhysicsWorld World;
        /// <summary>
        /// The constant needs its class name here, because inside Fixture the plain name Bodies
        /// means this array.
        /// </summary>
        public readonly RigidBody2D[] Bodies = new RigidBody2D[PhysicsBench.Bodies];
        public readonly CastRunner Casts;
        public readonly int Cells;
        public readonly int Boxes;
        /// <summary>
        /// Used by Play alone and kept apart from the constructor's generator, so changing how
        /// bodies are placed does not shift the sequence of jumps and knocks.
        /// </summary>
        private readonly Random _rng = new(11);

        public Fixture()
        {
            World = PhysicsWorld.Of(Host);
            var grid = BuildTerrain(out Cells);
            var map = new SceneObject("map", host: Host);
            var mapCollider = map.AddComponent<TileMapCollider2D>();
            // The grid is handed over only once it is filled, since BenchGrid drops Changed
            // subscribers and could not announce a later cell.
            mapCollider.Grid = grid;
            var rng = new Random(7);
            for (int i = 0; i < Bodies.Length; i++)
            {
                var o = new SceneObject("body" + i, host: Host) { Layer = 1 };
                // Two rows of 100 bodies start above the terrain, the second 3 units higher. Body
                // 150 gets x = 2 + 50 * 1.9 = 97 and y = 28 plus a random part below 1. The last
                // column is at x = 190.1, still over the 200 columns.
                o.Transform.Position = new Vector2(2 + (i % 100) * 1.9f, 25 + (i / 100) * 3 + (float)rng.NextDouble());
                var rb = o.AddComponent<RigidBody2D>();
                rb.FreezeRotation = i % 2 == 0;
                rb.GravityScale = 2;
                // Shapes go round by index, giving 67 capsules, 67 boxes and 66 circles. As
                // rotation is frozen by parity, each shape occurs both with and without it.
                if (i % 3 == 0) o.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.5f, 1.2f);
                else if (i % 3 == 1) o.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
                else o.AddComponent<CircleCollider2D>().Radius = 0.4f;
                Bodies[i] = rb;
            }
            Boxes = mapCollider.Boxes.Count;
            Casts = new CastRunner(World);
        }

        /// <summary>What players do: each body jumps every second or so, runs left or right, and now and then is knocked back.</summary>
        public void Play(int step)
        {
            // Each step commands a tenth of the bodies, so one body is reached every 10 steps, or
            // 0.2 s. With the 1 in 5 chance below, that makes about one jump a second.
            for (int i = step % 10; i < Bodies.Length; i += 10)
            {
                var rb = Bodies[i];
                // The sign depends on the body's parity and flips every 50 steps: body 0 runs
                // right in steps 150 to 199 and left in steps 200 to 249.
                float run = ((i + step / 50) % 2 == 0 ? 1 : -1) * 4f;
                rb.SetVelocityX(run);
                if (_rng.Next(5) == 0) rb.SetVelocityY(9f);
                if (_rng.Next(40) == 0) rb.AddForce(new Vector2(-run * 3, 6), ForceMode.Impulse);
            }
        }

        /// <summary>
        /// Counting goes through LINQ over the array, so Run calls it only after the step's time
        /// and bytes have been taken.
        /// </summary>
        public int Awake() => Bodies.Count(b => b.IsAwake);

        public void Dispose() => Host.Dispose();
    }

    public static int Run(string[] args)
    {
        int steps = Option(args, "--steps", 600);
        bool casts = !args.Contains("--no-casts");
        // The probe leaves before any timing starts; --steps and --no-casts have no effect on it.
        if (args.Contains("--probe")) return Probe();
        Report.Machine("start");

        // The throwaway world: every path of the code runs once before anything is timed.
        using (var warm = new Fixture())
            for (int s = 0; s < LandingSteps + 300; s++)
            {
                if (s >= LandingSteps) warm.Play(s);
                warm.Host.Step(Step);
                if (casts) warm.Casts.Run(CastsPerStep, s);
            }
        // Collects what the throwaway world left, so that its garbage is less likely to set off a
        // collection inside a timed step.
        GC.Collect();

        using var f = new Fixture();
        Console.WriteLine($"physics: {Bodies} bodies, {f.Cells} cells in {f.Boxes} boxes, {(casts ? CastsPerStep : 0)} casts/step, step {Step * 1000:F0} ms");
        Console.WriteLine($"  warm-up: one throwaway world run for {LandingSteps + 300} steps; then a fresh world: landing {LandingSteps} steps, play {steps} steps");
        var landing = new Samples(LandingSteps);
        var play = new Samples(steps);
        long landingAwake = 0, playAwake = 0, allocated = 0;
        for (int s = 0; s < LandingSteps + steps; s++)
        {
            bool playing = s >= LandingSteps;
            // The byte counter is read before the clock starts and again after the time is taken,
            // so reading it is not timed. It covers this thread only; allocations on other threads
            // do not show.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (playing) f.Play(s);
            f.Host.Step(Step);
            if (casts) f.Casts.Run(CastsPerStep, s);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (playing) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            (playing ? play : landing).Add(ms);
            if (playing) playAwake += f.Awake();
            else landingAwake += f.Awake();
        }
        Report.Part("landing step", landing);
        Report.Part("  bodies awake (mean)", $"{landingAwake / (double)LandingSteps:F0} of {Bodies}");
        Report.Part("play step", play);
        Report.Part("  bodies awake (mean)", $"{playAwake / (double)steps:F0} of {Bodies}");
        Report.Part("cast hits", $"{f.Casts.Hits}");

        // The library allocates per swept contact: the same play without its sweeps shows our own share.
        PhysicsWorld.ContinuousCollision = false;
        long own = 0;
        int allocatingSteps = 0;
        // Of these 220 steps the first 20 run without Play or casts and are not counted; the other
        // 200 are the divisor in the report and the check below.
        for (int s = LandingSteps + steps; s < LandingSteps + steps + 220; s++)
        {
            if (s < LandingSteps + steps + 20)
            {
                f.Host.Step(Step); // the first steps without sweeps settle the library's pools
                continue;
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            f.Play(s);
            f.Host.Step(Step);
            if (casts) f.Casts.Run(CastsPerStep, s);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            own += bytes;
            if (bytes > 0) allocatingSteps++;
        }
        PhysicsWorld.ContinuousCollision = true;
        Report.Part("bytes per play step", $"{allocated / (double)steps:F0} B, {own / 200.0:F1} B without the library's continuous sweeps ({allocatingSteps} of 200 steps allocated)");
        Report.Note("the physics library allocates a little per swept contact (its time-of-impact solver); that share is left out of the allocation target, which allows a pooled list growing to a new size once in a while.");
        Report.Check("physics", "landing step p99", landing.P99, "ms", Target.AtMost, 2);
        Report.Check("physics", "play step p99", play.P99, "ms", Target.AtMost, 2);
        Report.Check("physics", "play step worst", play.Worst, "ms", Target.AtMost, 4);
        // The limit is a mean over 200 steps, so the whole stretch may allocate 200 bytes in
        // total; one larger array breaks it.
        Report.Check("physics", "bytes per play step outside the library", own / 200.0, "B", Target.AtMost, 1, "F1");
        Report.Machine("end");
        return Report.ExitCode;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // Takes the first occurrence of the name, matching case. A missing name, a name with
        // nothing after it or a value that is no integer gives the fallback, so "--steps abc" runs
        // 600 steps.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>Bytes allocated by each part of a step and by each kind of query.</summary>
    private static int Probe()
    {
        using var f = new Fixture();
        var (host, world, casts) = (f.Host, f.World, f.Casts);
        // Lets the bodies fall for 4 simulated seconds first, with no Play, so the figures come
        // from a world that has already been running.
        host.StepFrames(200, Step);
        for (int kind = 0; kind < 6; kind++) casts.Probe(kind);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // Each part runs 100 times in a row instead of taking turns as in a host step, and the
        // printed figures are means over those calls.
        for (int i = 0; i < 100; i++) world.Simulate(Step);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.DispatchEvents();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.SyncTransforms();
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        using var bare = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        // The first 100 frames only warm the empty host up; what they allocate falls between b3
        // and b4 and is not printed.
        bare.StepFrames(100, Step);
        long b4 = GC.GetAllocatedBytesForCurrentThread();
        bare.StepFrames(100, Step);
        long b5 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"simulate {(b1 - b0) / 100.0:F0} B, dispatch {(b2 - b1) / 100.0:F0} B, sync {(b3 - b2) / 100.0:F0} B, bare host frame {(b5 - b4) / 100.0:F0} B");
        return 0;
    }

    private static BenchGrid BuildTerrain(out int cells)
    {
        // Rolling hills 200 columns wide with floating ledges; about 2,000 solid cells.
        var grid = new BenchGrid(200, 20);
        cells = 0;
        for (int x = 0; x < grid.Columns; x++)
        {
            // The cast cuts towards zero: at x = 10 the sine term is 2.99 and adds 2, giving 11
            // cells. No column is higher than 13, so the ledge in row 15 never covers a counted
            // cell and the count stays exact.
            int h = 9 + (int)(3 * MathF.Sin(x * 0.15f)) + (x % 7 == 0 ? 1 : 0);
            for (int y = 0; y < h; y++) { grid.Set(x, y); cells++; }
            if (x % 10 < 4) { grid.Set(x, 15); cells++; }
        }
        return grid;
    }

    private sealed class BenchGrid : ITileGrid
    {
        private readonly bool[,] _solid;

        public BenchGrid(int columns, int rows)
        {
            Columns = columns;
            Rows = rows;
            _solid = new bool[columns, rows];
        }

        /// <summary>
        /// Unit cells from the origin make row numbers read as world heights, which the starting
        /// heights of bodies and casts rely on.
        /// </summary>
        public Vector2 CellSize => Vector2.One;
        public Vector2 CellOrigin => Vector2.Zero;
        public int Columns { get; }
        public int Rows { get; }
        public event Action? Changed { add { } remove { } }

        /// <summary>
        /// Any cell outside the grid counts as empty, so a caller may ask about neighbours beyond
        /// the edge without an exception.
        /// </summary>
        public bool IsSolid(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows && _solid[x, y];

        public void Set(int x, int y) => _solid[x, y] = true;
    }

    private sealed class CastRunner
    {
        private readonly PhysicsWorld _world;
        /// <summary>
        /// Both lists are reused and cleared before each query, so once they have grown, collecting
        /// results needs no new list.
        /// </summary>
        private readonly List<PhysicsHit> _hits = new();
        private readonly List<Collider2D> _overlaps = new();

        public CastRunner(PhysicsWorld world) => _world = world;

        /// <summary>
        /// A running total over every query since construction. Run prints it after the play phase,
        /// so it includes the landing casts but not those of the stretch without sweeps.
        /// </summary>
        public int Hits { get; private set; }

        public void Probe(int kind)
        {
            // A hundred uncounted calls come first, so that growing the lists and first-call work
            // stay out of the mean over 1000.
            for (int i = 0; i < 100; i++) One(kind, i, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) One(kind, i, 0);
            Console.WriteLine($"query kind {kind}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0:F1} B/call");
        }

        public void Run(int count, int step)
        {
            // With 100 casts, kinds 0 to 3 run 17 times each and kinds 4 and 5 run 16 times.
            for (int i = 0; i < count; i++) One(i % 6, i, step);
        }

        private void One(int kind, int i, int step)
        {
            int mask = LayerMask.All;
            {
                // Starts are spread over x = 2 to 191 and move one unit right each step: i = 6 at
                // step 0 gives 222 % 190 = 32, so x = 34. The height of 18 is above the ledges.
                var from = new Vector2(2 + ((i * 37 + step) % 190), 18);
                switch (kind)
                {
                    case 0: Count(_world.Raycast(from, -Vector2.UnitY, 30, mask)); break;
                    case 1:
                        _hits.Clear();
                        Hits += _world.RaycastAll(from, new Vector2(0.3f, -1), 30, mask, _hits);
                        break;
                    case 2: Count(_world.BoxCast(from, new Vector2(0.25f, 0.5f), 0, Vector2.UnitX, 3, mask)); break;
                    case 3: Count(_world.CircleCast(from, 0.3f, -Vector2.UnitY, 20, mask)); break;
                    case 4:
                        _hits.Clear();
                        Hits += _world.CapsuleCastAll(from, new Vector2(0.5f, 1.2f), CapsuleDirection.Vertical, 0, -Vector2.UnitY, 20, mask, _hits);
                        break;
                    default:
                        _overlaps.Clear();
                        // The circle is centred 10 lower, at y = 8, to lie near the hills' surface
                        // instead of in the open air where the casts start.
                        Hits += _world.OverlapCircleAll(from - new Vector2(0, 10), 0.5f, mask, _overlaps);
                        break;
                }
            }
        }

        private void Count(PhysicsHit hit)
        {
            if (hit.Hit) Hits++;
        }
    }
}
