using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Bench.Physics;

/// <summary>
/// 200 dynamic bodies on a tile map of 2,000 cells, with 100 casts per step. Reports the time per
/// physics step (target: under 2 ms) and bytes allocated per step once warm.
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 200;
    private const int CastsPerStep = 100;
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        bool noCasts = args.Contains("--no-casts");
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        var world = PhysicsWorld.Of(host);
        var grid = BuildTerrain(out int cells);
        var map = new SceneObject("map", host: host);
        var mapCollider = map.AddComponent<TileMapCollider2D>();
        mapCollider.Grid = grid;

        var rng = new Random(7);
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("body" + i, host: host) { Layer = 1 };
            o.Transform.Position = new Vector2(2 + (i % 100) * 1.9f, 25 + (i / 100) * 3 + (float)rng.NextDouble());
            var rb = o.AddComponent<RigidBody2D>();
            rb.FreezeRotation = i % 2 == 0;
            rb.GravityScale = 2;
            if (i % 3 == 0) o.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.5f, 1.2f);
            else if (i % 3 == 1) o.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
            else o.AddComponent<CircleCollider2D>().Radius = 0.4f;
        }

        var casts = new CastRunner(world);
        if (args.Contains("--probe"))
        {
            host.StepFrames(200, Step);
            for (int kind = 0; kind < 6; kind++) casts.Probe(kind);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.Simulate(Step);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.DispatchEvents();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.SyncTransforms();
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            using var bare = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            bare.StepFrames(100, Step);
            long b4 = GC.GetAllocatedBytesForCurrentThread();
            bare.StepFrames(100, Step);
            long b5 = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"simulate {(b1 - b0) / 100.0:F0} B, dispatch {(b2 - b1) / 100.0:F0} B, sync {(b3 - b2) / 100.0:F0} B, bare host frame {(b5 - b4) / 100.0:F0} B");
            return 0;
        }
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        double worst = 0;
        long allocated = 0;
        int measured = 0;
        const int warm = 100;
        for (int s = 0; s < steps + warm; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(Step);
            if (!noCasts) casts.Run(CastsPerStep, s);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (s < warm) continue;
            measured++;
            allocated += bytes;
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        total.Stop();
        double mean = 0;
        // Time a clean run of the measured steps again for the mean, without the allocation probe.
        sw.Restart();
        for (int s = 0; s < steps; s++)
        {
            host.Step(Step);
            casts.Run(CastsPerStep, s);
        }
        sw.Stop();
        mean = sw.Elapsed.TotalMilliseconds / steps;

        Console.WriteLine($"physics: {Bodies} bodies, {cells} cells in {mapCollider.Boxes.Count} boxes, {CastsPerStep} casts/step, {steps} steps");
        Console.WriteLine($"physics: mean {mean:F3} ms/step, worst {worst:F3} ms, allocated {allocated / (double)measured:F0} B/step (target < 2 ms)");
        Console.WriteLine($"physics: {casts.Hits} cast hits");

        // Our own share of the allocations: the same steps without the library's continuous sweeps.
        PhysicsWorld.ContinuousCollision = false;
        host.StepFrames(20, Step);
        long own = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 200; s++)
        {
            host.Step(Step);
            casts.Run(CastsPerStep, s);
        }
        own = GC.GetAllocatedBytesForCurrentThread() - own;
        PhysicsWorld.ContinuousCollision = true;
        Console.WriteLine($"physics: without continuous sweeps {own / 200.0:F0} B/step allocated");
        return mean < 2.0 ? 0 : 1;
    }

    private static BenchGrid BuildTerrain(out int cells)
    {
        // Rolling hills 200 columns wide with floating ledges; about 2,000 solid cells.
        var grid = new BenchGrid(200, 20);
        cells = 0;
        for (int x = 0; x < grid.Columns; x++)
        {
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

        public Vector2 CellSize => Vector2.One;
        public Vector2 CellOrigin => Vector2.Zero;
        public int Columns { get; }
        public int Rows { get; }
        public event Action? Changed { add { } remove { } }

        public bool IsSolid(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows && _solid[x, y];

        public void Set(int x, int y) => _solid[x, y] = true;
    }

    private sealed class CastRunner
    {
        private readonly PhysicsWorld _world;
        private readonly List<PhysicsHit> _hits = new();
        private readonly List<Collider2D> _overlaps = new();

        public CastRunner(PhysicsWorld world) => _world = world;

        public int Hits { get; private set; }

        public void Probe(int kind)
        {
            for (int i = 0; i < 100; i++) One(kind, i, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) One(kind, i, 0);
            Console.WriteLine($"query kind {kind}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0:F1} B/call");
        }

        public void Run(int count, int step)
        {
            for (int i = 0; i < count; i++) One(i % 6, i, step);
        }

        private void One(int kind, int i, int step)
        {
            int mask = LayerMask.All;
            {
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
