using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Bench.Match;

/// <summary>
/// A battle royale frame on the client: the island with its parallax sky, 20 fighters in their outfits (the
/// player's walking and jumping, 19 others moved as their state stream would), the storm closing in, 200
/// moving technique sprites and the server's tile damage and destruction arriving every frame, drawn
/// at 1280×720. Beside it, the server side of the same match: the storm and tile rules alone, and the whole
/// game-server tick with 20 players over real sockets.
/// </summary>
public static class MatchBench
{
    private const int Fighters = 20, Techniques = 200, Warm = 240, Frames = 900;
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        if (!WindowFrames.Open("Kelvorn match bench")) return 1;
        try
        {
            Report.Machine("start");
            // "--no-tiles" leaves the tile changes out, to show what they cost apart.
            Client(tiles: !args.Contains("--no-tiles"));
            ServerRules();
            ServerTick();
            Report.Machine("end");
            return Report.ExitCode;
        }
        finally { Raylib_cs.Raylib.CloseWindow(); }
    }

    private const int Rounds = 10, AllocationFrames = 300;

    /// <summary>
    /// The client's frame as the desktop draws it: the host's step, the world through the main camera, then the
    /// HUD. Baseline: the world's sprites of one frame drawn by a plain DrawTexturePro loop, in alternating rounds.
    /// </summary>
    private static void Client(bool tiles)
    {
        var content = ContentLocator.Find(AppContext.BaseDirectory) ?? ContentLocator.Find() ?? Path.GetTempPath();
        using var host = new EngineHost(new EngineOptions { ContentRoot = content });
        host.MakeCurrent();
        FighterLayers.Configure(Kelvorn.Engine.Physics.PhysicsWorld.Of(host).Layers);
        var outfits = FighterOutfits.Load(content);
        var game = outfits.Install(host);
        var scene = GameplayScene.Build(outfits.Settings);
        scene.MatchUI!.Initialize(null, isRankedMatch: false); // the player's HUD, as the arena's set-up builds it
        Kelvorn.Game.Net.NetTemplates.BuildRoom(); // the room object a joined match has, which the match parts hold on to
        var map = GeneratedMaps.BuildMap("maps/royale/map")!;
        var controller = map.GetComponent<MapController>()!;
        scene.backgroundConfiguration!.Configure(GeneratedMaps.Background("maps/royale/background")!, new Vector2(0, 2));
        scene.playerCamera!.Configure(3f, new Vector2(0, -0.6f), new Vector2(-34, 0.6f), new Vector2(34, 14), new Vector2(0, 2));
        scene.BattleRoyale!.PrepareStorm(new Vector2(2, 1));
        scene.BattleRoyale.Settings = null;
        scene.BattleRoyale.InitializeStorm();

        // Every fighter in the outfit of its own character and record, put on as the outfit message does.
        var owner = FighterSpawner.SpawnOwner(outfits.SpawnValues(0), new Vector2(0, 3), host: host);
        scene.playerCamera.OwnerIt(owner.Transform);
        outfits.Dress(game, owner, 0);
        var others = new Transform[Fighters - 1];
        for (int i = 0; i < others.Length; i++)
        {
            var proxy = FighterSpawner.SpawnProxy(outfits.SpawnValues(i + 1), new Vector2(-9 + i, 3), host: host);
            outfits.Dress(game, proxy, i + 1);
            others[i] = proxy.Transform;
        }
        var shots = new Transform[Techniques];
        var white = Sprite.FromTexture(new Texture("bench/technique", 8, 8, Enumerable.Repeat((byte)255, 256).ToArray()), 16);
        for (int i = 0; i < Techniques; i++)
        {
            var o = new SceneObject("technique " + i);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = white;
            r.Color = new Color(1f, 0.6f + i % 4 * 0.1f, 0.2f);
            r.SortingLayerName = GeneratedMaps.StormSortingLayer;
            shots[i] = o.Transform;
        }

        using var world = new RaylibRenderer(host);
        using var hud = new Kelvorn.Engine.Raylib.UI.RaylibUiRenderer(host, content);
        var frames = new FrameSamples();
        var plainFrames = new FrameSamples();
        var update = new Samples(Frames);
        var updateCpu = new Samples(Frames);
        int f = 0;
        var cmd = owner._controller!;
        bool measuring = false;
        void Step()
        {
            Drive(cmd, f);
            for (int i = 0; i < others.Length; i++)
                others[i].Position = new Vector2(-9 + i + MathF.Sin((f + i * 7) * 0.03f) * 2f, 1.5f + MathF.Abs(MathF.Sin((f + i * 11) * 0.05f)) * 2f);
            for (int i = 0; i < shots.Length; i++)
            {
                float t = (f * 3 + i * 17) % 240 / 240f;
                shots[i].Position = new Vector2(-12 + 24 * t, 1 + (i % 10) * 0.4f);
            }
            // The server's word on two cells a frame: one damaged, one destroyed, moving along the island.
            // Each pass destroys every other column, the next pass the others, and then a row deeper: every
            // destroyed cell still holds a tile, and the digging stays well above the island's bottom.
            int pass = f / 150, x = -75 + f % 150;
            if (tiles) controller.SyncTileDamage(x, RoyaleTop(x) - 1, 0, 1);
            if (tiles && ((x + pass) & 1) == 0) controller.DestroyTileByRPC(new Vector3(x, RoyaleTop(x) - 2 - pass / 2, 0));
            double c0 = ThreadClock.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Frame);
            if (measuring)
            {
                update.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                updateCpu.Add(ThreadClock.NowMs() - c0);
            }
            f++;
        }
        void Submit()
        {
            world.DrawWorld(host);
            hud.Draw();
        }
        // The frame's two halves as delegates made once, so that handing them to the loop allocates nothing.
        Action step = Step, submit = Submit;
        WindowFrames.Run(Warm, null, step, submit);

        // The baseline draws what the match sent in its last warm-up frame.
        var plain = PlainSprites.Record(host);
        int drawn = world.LastDrawCount;
        WindowFrames.Run(20, null, () => { }, plain.Draw);
        int perRound = Frames / Rounds;
        measuring = true;
        long bytes = WindowFrames.AgainstBaseline(Rounds, perRound, plainFrames, plain.Draw, frames, step, submit);
        measuring = false;
        int measured = perRound * Rounds;

        // The physics library allocates for every swept (continuous) contact, with or without this game on top:
        // the match's own allocations are taken over a further phase with sweeps off.
        Kelvorn.Engine.Physics.PhysicsWorld.ContinuousCollision = false;
        WindowFrames.Run(30, null, step, submit);
        long own0 = GC.GetAllocatedBytesForCurrentThread();
        WindowFrames.Run(AllocationFrames, null, step, submit);
        long ownBytes = GC.GetAllocatedBytesForCurrentThread() - own0;
        Kelvorn.Engine.Physics.PhysicsWorld.ContinuousCollision = true;
        WindowFrames.SaveScreen(Path.Combine(Path.GetTempPath(), "kelvorn-match-bench.png"));

        Report.Heading($"match: {Fighters} fighters, {Techniques} technique sprites, storm {scene.BattleRoyale.Storm!.Current}, {(tiles ? "two tile changes a frame" : "no tile changes")}, the HUD; {measured} frames in {Rounds} alternating rounds with the baseline, after {Warm} warm-up frames");
        Report.Part("world sprites, quads and texts sent", $"{drawn} a frame ({plain.Count} sprites in the baseline)");
        frames.Print("frame");
        plainFrames.Print("baseline (plain sprite loop)");
        Report.Part("client update (engine step)", update);
        Report.Part("  main-thread CPU of the update", updateCpu);
        Report.Part("allocated with sweeps on", $"{bytes / (double)measured:F1} B/frame");
        Report.Note("raylib's \"character size is bigger than expected\" warnings come from loading the content's font: a few glyphs with stacked accents are taller than the size asked for, and they are drawn at their own size");
        Report.Note("the physics library allocates per swept (continuous) contact; the allocation figure is taken with sweeps off, over a further " + AllocationFrames + " frames");
        Report.Check("match", "client update p99", update.P99, "ms", Target.AtMost, 1.0, "F3");
        Report.Check("match", "frame p99", frames.Whole.P99, "ms", Target.AtMost, 16.7);
        Report.Ratio("match", "frame p99 / plain sprite loop p99", frames.Whole.P99, plainFrames.Whole.P99, Target.AtMost, 1.5);
        Report.Check("match", "bytes per frame once warm (sweeps off)", ownBytes / (double)AllocationFrames, "B", Target.AtMost, 0, "F1");
    }

    private static int RoyaleTop(int column) => GeneratedMaps.RoyaleSurface(column);

    private static void Drive(PlayerCommand cmd, int f)
    {
        int phase = f % 180;
        if (phase == 0) cmd.OnMovement(1);
        if (phase == 60) cmd.InputJump();
        if (phase == 70) cmd.OutputJump();
        if (phase == 90) { cmd.OnStopMovement(1); cmd.OnMovement(-1); }
        if (phase == 179) cmd.OnStopMovement(-1);
    }

    private const int ServerWarmSeconds = 3, ServerSeconds = 10, TileImpactsPerSecond = 10;

    /// <summary>
    /// The whole game-server tick of the same match: the server in a process of its own (as the gameserver bench
    /// runs it) with the battle royale map's room, 20 bots over real sockets streaming their fighters at 20 Hz,
    /// sending their relayed messages and reporting ground impacts, the storm showing and hurting those outside it.
    /// </summary>
    private static void ServerTick()
    {
        var counts = new Kelvorn.Bench.GameServer.Deliveries();
        using var server = new Kelvorn.Bench.GameServer.ServerProcess("royale", Fighters);
        var bots = Enumerable.Range(0, Fighters).Select(i => new Kelvorn.Bench.GameServer.GameBot(i, counts) { TileImpactsPerSecond = TileImpactsPerSecond }).ToList();
        try
        {
            var frame = Stopwatch.StartNew();
            void Step()
            {
                float dt = Math.Min(0.1f, (float)frame.Elapsed.TotalSeconds);
                frame.Restart();
                foreach (var b in bots) b.Host.Step(dt);
                var spare = TimeSpan.FromSeconds(Frame) - frame.Elapsed;
                if (spare > TimeSpan.Zero) Thread.Sleep(spare);
            }
            void For(double seconds, Func<bool>? until = null)
            {
                for (var sw = Stopwatch.StartNew(); sw.Elapsed.TotalSeconds < seconds && until?.Invoke() != true;) Step();
            }
            foreach (var b in bots) b.Connect(server.Port);
            For(60, () => bots.All(b => b.Spawned));
            int ready = bots.Count(b => b.Spawned);
            if (ready < Fighters) Report.Note($"only {ready} of {Fighters} bots spawned in time");
            For(ServerWarmSeconds);
            long tiles0 = counts.Reliable;
            server.Mark();
            For(ServerSeconds);
            var (_, _, ticks, tickCpu) = server.Report();
            Report.Heading($"match server: {ready} players in the battle royale room over loopback, the storm up, {TileImpactsPerSecond} ground impacts a second each; {ServerSeconds} s after {ServerWarmSeconds} s warm-up");
            Report.Part("server tick", ticks);
            Report.Part("server tick, its thread's CPU", tickCpu);
            Report.Part("reliable messages the bots received (tiles, relays)", $"{counts.Reliable - tiles0}");
            Report.Check("match", "server tick p99", ticks.P99, "ms", Target.AtMost, 8);
        }
        finally
        {
            foreach (var b in bots) b.Dispose();
        }
    }

    /// <summary>The storm and tile rules of one battle royale room over a match's ticks.</summary>
    private static void ServerRules()
    {
        var rules = new BattleRoyaleRules(1, Vector2.Zero, 6f, new StormTimeline.Settings { timeToInitializeStorm = 1, timeToStartStorm = 1 });
        var room = new GameRoom(1, new RoomProps { roomMaxPlayers = Fighters }, lobbyZone: false, enablePvp: true, gameSettings: 1, spawnPoint: Vector2.Zero);
        var fighters = Enumerable.Range(0, Fighters).Select(i => new RoomFighter(i + 1, i + 100, 1, 1, new Vector2(-30 + i * 3, 0), 0)).ToList();
        rules.Begin();
        var ticks = new Samples(7200);
        for (int t = 0; t < 7200; t++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rules.Step(Frame, fighters);
            room.DamageTile(new TileCell(t % 200 - 100, t / 200 % 8, 0));
            if (t >= 600) ticks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            foreach (var fi in fighters) if (!fi.Alive) fi.Health = fi.MaxHealth;
        }
        Report.Part("server storm and tile rules per tick", ticks);
        Report.Note("this is the match rules' share of a room tick; the whole tick over real sockets follows");
    }
}
