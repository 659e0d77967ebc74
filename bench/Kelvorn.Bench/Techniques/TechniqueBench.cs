using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Bench.Techniques;

/// <summary>
/// 200 technique objects in flight among 20 headless owner fighters on a floor, stepped at 50 frames a
/// second. Every object swings gently along its lane across the row of fighters, passing through them and
/// through the oncoming objects (a small ball and a ball clash-test every contact and pass), so every step runs the contact pass with real
/// overlaps; half of them are the player's, half an opponent's. A frame is the whole host step.
/// Baseline: the same 20 fighters with no technique objects, in alternating rounds. Targets: frame p50
/// at most 1 ms and p99 at most 2 ms, 0 bytes allocated per frame in flight. Casting (a pooled object
/// reconfigured and painted) is measured apart. The measured worlds start after a first pair has run
/// for a few seconds, the time the runtime's tiered compiler takes over a frame's code.
/// </summary>
public static class TechniqueBench
{
    private const int Fighters = 20;
    private const int Objects = 200;
    private const float Frame = 0.02f;
    private const int Warm = 200;
    private const double WarmSeconds = 3;
    private const int Rounds = 10;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        Kelvorn.Engine.App.Log.WriteToConsole = false;
        Report.Machine("start");
        Report.Heading($"techniques: {Objects} technique objects in flight among {Fighters} fighters, {frames} measured frames of {Frame * 1000:F0} ms in {Rounds} alternating rounds, after {WarmSeconds:F0} s of frames in a first pair of worlds (the tiered compiler's) and {Warm} warm-up frames");
        // Frames run back to back, far faster than a match plays them, so a few hundred are over before the
        // runtime's tiered compiler has finished with their code, as it has a few seconds into a match. A
        // first pair of worlds runs for some seconds to let it finish; the measured pair starts fresh after it.
        using (var early = new Fixture(withTechniques: true))
        using (var earlyBare = new Fixture(withTechniques: false))
            for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < WarmSeconds;)
            {
                early.Frames(50, null);
                earlyBare.Frames(50, null);
            }
        using var subject = new Fixture(withTechniques: true);
        using var baseline = new Fixture(withTechniques: false);
        subject.Frames(Warm, null);
        baseline.Frames(Warm, null);

        var techniqueFrames = new Samples(frames);
        var techniqueCpu = new Samples(frames);
        var bareFrames = new Samples(frames);
        long techniqueBytes = 0, bareBytes = 0;
        int perRound = frames / Rounds;
        int contactsBefore = subject.Contacts;
        Alternate.Rounds(Rounds,
            _ => bareBytes += baseline.Frames(perRound, bareFrames),
            _ => techniqueBytes += subject.Frames(perRound, techniqueFrames, techniqueCpu));
        int measured = perRound * Rounds;
        int inFlight = subject.InFlight;

        PhysicsWorld.ContinuousCollision = false;
        subject.Frames(50, null);
        long ownBytes = subject.Frames(measured / 4, null);
        PhysicsWorld.ContinuousCollision = true;

        var casts = subject.Recast(Objects);

        Report.Part("frame, 200 objects + 20 fighters", techniqueFrames);
        Report.Part("  main-thread CPU", techniqueCpu);
        Report.Part("baseline frame (20 fighters)", bareFrames);
        Report.Part("objects in flight at the end", $"{inFlight}");
        Report.Part("new contacts handled per frame", $"{(subject.Contacts - contactsBefore) / (double)measured:F1}");
        Report.Part("allocated, techniques", $"{techniqueBytes / (double)measured:F1} B/frame");
        Report.Part("allocated, baseline", $"{bareBytes / (double)measured:F1} B/frame");
        Report.Part("allocated without sweeps, techniques", $"{ownBytes / (measured / 4.0):F1} B/frame");
        Report.Part("one cast (reuse, set-up, paint)", casts);
        Report.Note("the physics library allocates per swept (continuous) contact with or without techniques; the allocation figure is taken with sweeps off");
        Report.Note("a cast paints a new material for its colours, so casting allocates; objects in flight do not");
        Report.Machine("end");
        Report.Check("techniques", "frame p50 (200 objects, 20 fighters)", techniqueFrames.P50, "ms", Target.AtMost, 1.0, "F3");
        Report.Check("techniques", "frame p99 (200 objects, 20 fighters)", techniqueFrames.P99, "ms", Target.AtMost, 2.0, "F3");
        Report.Check("techniques", "allocated per frame in flight (sweeps off)", ownBytes / (measured / 4.0), "B", Target.AtMost, 0, "F1");
        Report.Check("techniques", "objects in flight", inFlight, "", Target.AtLeast, Objects, "F0");
        return Report.ExitCode;
    }

    private sealed class Fixture : IDisposable
    {
        private readonly EngineHost _host;
        private readonly TechniquePooling? _pool;
        private readonly TechniqueComponent[] _objects;
        private readonly UserTechniqueData[] _casts;
        private readonly Stopwatch _watch = new();

        public int Contacts => _objects.Sum(o => o.techniqueCollider!.Contacts);

        public Fixture(bool withTechniques)
        {
            _host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
            _host.MakeCurrent();
            var world = PhysicsWorld.Of(_host);
            FighterLayers.Configure(world.Layers);
            var floor = new SceneObject("floor", host: _host) { Layer = FighterLayers.Ground };
            floor.Transform.Position = new Vector2(20, -0.5f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(80, 1);
            var values = new FighterSpawnData { UserName = "bench", CharacterId = 1, InitialStats = new InitialStatsData().ToJson() }.ToValues();
            for (int i = 0; i < Fighters; i++) FighterSpawner.SpawnOwner(values, new Vector2(1 + i * 2, 0.05f), host: _host);
            _objects = new TechniqueComponent[withTechniques ? Objects : 0];
            _casts = new UserTechniqueData[_objects.Length];
            if (!withTechniques) return;
            _pool = TechniquePooling.Of(_host);
            var shape = new SimpleTechniqueShape
            {
                id = 1,
                collider = new ColliderProperties { type = ColliderType.Circle, circleCollider = { radius = 0.25f } },
                baseRenderer = { animation = TechniqueArt.AnimatorKey("ball") },
            };
            // Five rows of forty, 0.6 apart; in a row they alternate direction. Objects going one way move in
            // step and never meet; the two ways are a small ball and a ball, which pass through each other.
            for (int i = 0; i < Objects; i++)
            {
                int row = i / 40, column = i % 40;
                int direction = column % 2 == 0 ? 1 : -1;
                var b = new TechniqueBehavior();
                b.attributes.damageType = direction > 0 ? TechniqueDamageType.SmallBall : TechniqueDamageType.EnergyBall;
                b.attributes.moveSpeed = 0.5f;
                b.colliderSettings.destroyOnHitPlayer = false;
                b.colliderSettings.destroyOnHitWall = false;
                b.colliderSettings.ignoreGround = true;
                b.initializeSettings.enableColliderOnAwake = true;
                b.movementSettings.useFX = true;
                b.movementSettings.type = TechniqueMovementFX.PingPong;
                b.movementSettings.effectSpeed = 0.5f;
                b.movementSettings.maxPosition = new Vector2(0, 0.5f);
                _casts[i] = new UserTechniqueData(new Vector2(1 + column, 0.4f + row * 0.6f), b, shape, 0, new Vector2(direction, 0), direction, 0, [1, 2]);
                _objects[i] = Launch(i);
            }
        }

        public int InFlight => _objects.Count(o => o.enable);

        private TechniqueComponent Launch(int i)
        {
            bool own = i % 2 == 0;
            var t = _pool!.RequestTechnique(null, _casts[i], i, own, own ? FighterLayers.Owner : FighterLayers.Proxy, 1, own ? 1 : 2, i + 1, (_, _) => { });
            t.configuration!.SetLayerAndTags(true, own ? FighterLayers.Owner : FighterLayers.Proxy, own);
            return t;
        }

        /// <summary>Ends and relaunches objects one by one, each cast timed whole.</summary>
        public Samples Recast(int count)
        {
            var samples = new Samples(count);
            for (int i = 0; i < count; i++)
            {
                _pool!.DisableTechnique(_objects[i]);
                _watch.Restart();
                _objects[i] = Launch(i);
                _watch.Stop();
                samples.Add(_watch.Elapsed.TotalMilliseconds);
            }
            return samples;
        }

        /// <summary>Steps frames, each timed whole (and its main-thread CPU when asked); returns the bytes they allocated.</summary>
        public long Frames(int count, Samples? samples, Samples? cpu = null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < count; i++)
            {
                double c0 = cpu == null ? 0 : ThreadClock.NowMs();
                _watch.Restart();
                _host.Step(Frame);
                _watch.Stop();
                samples?.Add(_watch.Elapsed.TotalMilliseconds);
                cpu?.Add(ThreadClock.NowMs() - c0);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Dispose() => _host.Dispose();
    }
}
