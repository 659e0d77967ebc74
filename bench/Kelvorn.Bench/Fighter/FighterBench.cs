using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Bench.Fighter;

/// <summary>
/// 200 headless owner fighters walking and jumping on a tile map (each turns every 1.5 s and jumps
/// twice every 2 s), stepped at 50 frames a second. Reports the time and bytes allocated per frame once
/// warm (targets: under 1 ms, 0 bytes), beside a baseline of the same 200 capsules on the same map moved
/// by velocity alone, without fighter logic.
/// </summary>
public static class FighterBench
{
    private const int Fighters = 200;
    private const float Frame = 0.02f;
    private const int Warm = 300;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        Kelvorn.Engine.App.Log.WriteToConsole = false;
        if (args.Contains("--probe")) return Probe();

        var (fighterMs, fighterBytes, landed) = Measure(frames, withFighters: true);
        var (baseMs, baseBytes, _) = Measure(frames, withFighters: false);
        // The physics library's continuous sweeps allocate per swept contact; measured apart.
        PhysicsWorld.ContinuousCollision = false;
        var (_, fighterOwnBytes, _) = Measure(frames / 4, withFighters: true);
        var (_, baseOwnBytes, _) = Measure(frames / 4, withFighters: false);
        PhysicsWorld.ContinuousCollision = true;

        Console.WriteLine($"fighters: {Fighters} fighters walking and jumping on a tile map, {frames} frames of {Frame * 1000:F0} ms");
        Console.WriteLine($"fighters: mean {fighterMs:F3} ms/frame, allocated {fighterBytes:F1} B/frame (targets < 1 ms, 0 B)");
        Console.WriteLine($"fighters: baseline (same capsules, velocity only) {baseMs:F3} ms/frame, {baseBytes:F1} B/frame; fighter logic adds {fighterMs - baseMs:F3} ms");
        Console.WriteLine($"fighters: without the library's continuous sweeps {fighterOwnBytes:F1} B/frame (baseline {baseOwnBytes:F1} B/frame)");
        Console.WriteLine($"fighters: {landed} landings confirmed while measured");
        return fighterMs < 1.0 && fighterBytes == 0 ? 0 : 1;
    }

    private static (double Ms, double Bytes, int Landings) Measure(int frames, bool withFighters)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        var world = PhysicsWorld.Of(host);
        FighterLayers.Configure(world.Layers);
        var map = new SceneObject("map", host: host) { Layer = FighterLayers.Ground };
        map.AddComponent<TileMapCollider2D>().Grid = Terrain();

        var fighters = new PlayerInstance[withFighters ? Fighters : 0];
        var bodies = new RigidBody2D[withFighters ? 0 : Fighters];
        int landings = 0;
        var values = new FighterSpawnData { UserName = "bench", CharacterId = 1, InitialStats = new InitialStatsData().ToJson() }.ToValues();
        for (int i = 0; i < Fighters; i++)
        {
            var at = new Vector2(2 + i * 1.9f, 12.5f);
            if (withFighters)
            {
                var p = FighterSpawner.SpawnOwner(values, at, host: host);
                p.LandingEvaluator!.OnLandingConfirmed += _ => landings++;
                fighters[i] = p;
            }
            else
            {
                var o = new SceneObject("capsule" + i, host: host) { Layer = FighterLayers.Owner };
                o.Transform.Position = at;
                var rb = o.AddComponent<RigidBody2D>();
                rb.FreezeRotation = true;
                rb.GravityScale = 2;
                var c = o.AddComponent<CapsuleCollider2D>();
                c.Size = FighterTemplates.CapsuleSize;
                c.Offset = new Vector2(0, FighterTemplates.CapsuleSize.Y / 2);
                bodies[i] = rb;
            }
        }

        var sw = new Stopwatch();
        long bytes = 0;
        int landed = 0;
        for (int f = 0; f < frames + Warm; f++)
        {
            if (f == Warm)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread();
                landed = landings;
                sw.Start();
            }
            if (withFighters) Drive(fighters, f);
            else Push(bodies, f);
            host.Step(Frame);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames, landings - landed);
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
            int t = frame + i * 7;
            if (t % 75 == 0)
            {
                bool right = t / 75 % 2 == 0;
                cmd.OnStopMovement(right ? -1 : 1);
                cmd.OnMovement(right ? 1 : -1);
            }
            int j = t % 100;
            if (j == 10 || j == 30) cmd.InputJump();
            else if (j == 20 || j == 40) cmd.OutputJump();
        }
    }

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
        public event Action? Changed { add { } remove { } }

        public bool IsSolid(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows && _solid[x, y];

        public void Set(int x, int y) => _solid[x, y] = true;
    }
}
