using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look;
using Newtonsoft.Json;
using Rl = Raylib_cs;

namespace Kelvorn.Bench.Look;

/// <summary>
/// 20 fighters whose outfits come from server records: the loadout (skin outfit, customization, level
/// rules, sparks, shape, version and colour passes) runs on each record, its pieces are described and
/// built from the pools, then the 20 are drawn through the tone-mask shader at 1280×720.
/// Cold build: on a fresh host (empty pools, animators not yet loaded), each fighter is timed from its
/// record to all its pieces loaded, host steps included; the first fresh host is a warm-up for the JIT, and
/// the first fighter of each scene (which also makes the scene's piece pool) is a figure of its own.
/// Warm rebuild: the same on a host whose pools and animators are ready, as a respawn or a new record.
/// Frames: the whole frame with the 20 animating, beside an empty frame (the fighters hidden) and a
/// plain raylib loop drawing one recorded frame of the same sprites with DrawTexturePro, in
/// alternating rounds.
/// Options: --frames N (frames per round, 150), --rounds N (6), --screenshot FILE, --paint-shader or
/// --paint-baked (how painted sprites are drawn; by default chosen from the GL renderer).
/// </summary>
public static class LookBench
{
    private const int Fighters = 20;

    public static int Run(string[] args)
    {
        int frames = 150, rounds = 6;
        string? screenshot = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f)) frames = Math.Max(10, f);
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], out int r)) rounds = Math.Max(2, r);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }
        if (args.Contains("--paint-shader")) RaylibRenderer.PaintedSprites = PaintedSpritePath.Shader;
        if (args.Contains("--paint-baked")) RaylibRenderer.PaintedSprites = PaintedSpritePath.Baked;
        var content = ContentLocator.Find(AppContext.BaseDirectory) ?? ContentLocator.Find();
        if (content == null) { Console.Error.WriteLine("content folder not found"); return 1; }
        var settings = Lua.LoadFrom(Path.Combine(content, Lua.DefaultFolder));
        LookDatabases.Use(settings);
        var items = JsonConvert.DeserializeObject<List<DBOutfitItem>>(File.ReadAllText(Path.Combine(content, "look", "outfit_items.json"))) ?? new();
        var catalogue = new OutfitCatalogue(items);
        var art = LookArtGenerator.Generate();

        if (!WindowFrames.Open("Kelvorn look bench")) return 1;
        try
        {
            Report.Machine("start");
            Measure(settings, catalogue, art, frames, rounds, screenshot);
            Report.Machine("end");
            return Report.ExitCode;
        }
        finally { Rl.Raylib.CloseWindow(); }
    }

    /// <summary>A record as the backend sends it: a skin, one equipped transformation, and for some fighters a Power training and a customization.</summary>
    internal static DBCharacterData Record(Kelvorn.Game.Fighter.Character c, int fighter)
    {
        int skin = c.characterOutfits[(fighter / 3) % c.characterOutfits.Count].networkId;
        var record = new DBCharacterData(skin, new List<DBEquippedTransformationSlot> { new(0, new DBInventoryTransformation(2, fighter % 2)) });
        record.character_id = c.characterId;
        record.statistics.level = fighter % 5;
        record.skins.Add(new DBSkin { skin_id = skin });
        if (fighter % 2 == 0) record.trainings.Add(new DBUserCharactersTraining { training_id = Kelvorn.Game.Backend.Records.AttributeType.Power });
        if (fighter % 4 == 1)
        {
            var mod = new SkinModification(new List<InventoryElement> { new(1009, 0, ItemType.Gloves, new List<int> { 5, 6 }, "glov1", ItemOrigin.root, 0) }, new List<string>());
            record.skins[0].customizationInventories = new DBSkinCustomizationInventories { equippedItems = new DBSkinEquippedItems { bodyId = c.bodyPropertyId, data = mod } };
        }
        return record;
    }

    private static void Build(GameController gc, Lua settings, Kelvorn.Game.Fighter.Character c, DBCharacterData record, RendererController rc, List<IRendererProperty> scratch)
    {
        var outfit = gc.BuildSlotOutfit(c, record, 2, record.equippedTransformationSlots[0].inventoryTransformation!.transformation_index);
        scratch.Clear();
        if (outfit == null) return;
        foreach (var piece in outfit.Value.Pieces)
            if (OutfitDescriptions.BuildForFacing(piece, settings.shapeDatabase, 1) is { } d) scratch.Add(d);
        rc.Configure(scratch, rc.Transform);
    }

    /// <summary>A host with the game controller, a camera and 20 fighter objects, none built yet.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly EngineHost Host = new();
        public readonly RaylibRenderer Renderer;
        public readonly GameController Game;
        public readonly RendererController[] Controllers = new RendererController[Fighters];
        public readonly Kelvorn.Game.Fighter.Character[] Characters = new Kelvorn.Game.Fighter.Character[Fighters];
        public readonly DBCharacterData[] Records = new DBCharacterData[Fighters];

        public Scene(Lua settings, OutfitCatalogue catalogue, LookArt art)
        {
            art.Register(Host.Assets);
            Renderer = new RaylibRenderer(Host);
            var camera = new SceneObject("camera", host: Host).AddComponent<Camera>();
            camera.OrthographicSize = 5;
            camera.Transform.Position = new Vector2(0, 3);
            Game = new SceneObject("game", host: Host).AddComponent<GameController>();
            (Game.Settings, Game.Catalogue, Game.Techniques) = (settings, catalogue, new Kelvorn.Game.Techniques.UserTechniqueInventory());
            for (int i = 0; i < Fighters; i++)
            {
                var o = new SceneObject("fighter" + i, host: Host);
                o.Transform.Position = new Vector2(-8 + (i % 10) * 1.8f, i < 10 ? 4.2f : 0.8f);
                Controllers[i] = o.AddComponent<RendererController>();
                Characters[i] = settings.characters[i % settings.characters.Count];
                Records[i] = Record(Characters[i], i);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    private static void Measure(Lua settings, OutfitCatalogue catalogue, LookArt art, int frames, int rounds, string? screenshot)
    {
        var scratch = new List<IRendererProperty>();
        Console.WriteLine($"look: {Fighters} fighters from server records, 1280x720 uncapped");

        // Cold builds, one fresh host a round; round 0 (the JIT's first pass over the code) is not counted.
        var cold = new Samples();
        var firstInScene = new Samples();
        double firstInProcess = 0;
        for (int round = 0; round < 6; round++)
        {
            using var fresh = new Scene(settings, catalogue, art);
            // The hosts before this one are garbage now: collected here, not inside a fighter's build.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < Fighters; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Build(fresh.Game, settings, fresh.Characters[i], fresh.Records[i], fresh.Controllers[i], scratch);
                var controller = fresh.Controllers[i];
                fresh.Host.StepUntil(() => controller.AlreadyLoaded, 60);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (round == 0 && i == 0) firstInProcess = ms;
                // The first fighter of a scene also makes the scene's piece pool: its own figure.
                if (round > 0) (i == 0 ? firstInScene : cold).Add(ms);
            }
        }

        using var scene = new Scene(settings, catalogue, art);
        var (host, gc, controllers) = (scene.Host, scene.Game, scene.Controllers);
        for (int i = 0; i < Fighters; i++) Build(gc, settings, scene.Characters[i], scene.Records[i], controllers[i], scratch);
        host.StepUntil(() => controllers.All(c => c.AlreadyLoaded), 60);

        // Warm: pools and animators ready, as a respawn or a new record does.
        var loadout = new Samples();
        var warm = new Samples();
        for (int round = 0; round < 10; round++)
            for (int i = 0; i < Fighters; i++)
            {
                long l0 = Stopwatch.GetTimestamp();
                gc.BuildSlotOutfit(scene.Characters[i], scene.Records[i], 2, i % 2);
                loadout.Add(Stopwatch.GetElapsedTime(l0).TotalMilliseconds);
                controllers[i].Dispose();
                var controller = controllers[i];
                long t0 = Stopwatch.GetTimestamp();
                Build(gc, settings, scene.Characters[i], scene.Records[i], controller, scratch);
                host.StepUntil(() => controller.AlreadyLoaded, 60);
                warm.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        string[] states = LookArtGenerator.States;
        for (int i = 0; i < Fighters; i++) controllers[i].SetAnimation(states[i % states.Length]);

        // Frames: the 20 animating, beside the same host with the fighters hidden.
        void Show(bool on)
        {
            foreach (var c in controllers) c.SceneObject.SetActive(on);
        }
        Action step = () => host.Step(1f / 60), draw = () => scene.Renderer.DrawWorld(host);
        var withFighters = new FrameSamples();
        var empty = new FrameSamples();
        var plainFrames = new FrameSamples();
        long allocated = 0;
        WindowFrames.Run(60, null, step, draw);
        var plain = PlainSprites.Record(host);
        Action nothing = () => { }, plainDraw = plain.Draw;
        Alternate.Rounds(rounds,
            _ =>
            {
                Show(false);
                WindowFrames.Run(10, null, step, draw);
                WindowFrames.Run(frames, empty, step, draw);
                Show(true);
                WindowFrames.Run(frames, plainFrames, nothing, plainDraw);
            },
            _ =>
            {
                WindowFrames.Run(10, null, step, draw);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                WindowFrames.Run(frames, withFighters, step, draw);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            });
        if (screenshot != null)
        {
            WindowFrames.Run(1, null, step, () => { draw(); WindowFrames.SaveScreen(screenshot); });
            WindowFrames.Run(1, null, nothing, () => { plain.Draw(); Rl.Rlgl.DrawRenderBatchActive(); WindowFrames.SaveScreen(Path.ChangeExtension(screenshot, ".plain.png")); });
        }

        // One more frame of the 20 (not measured), so the renderer's last-frame counts are theirs.
        Show(true);
        WindowFrames.Run(1, null, step, draw);
        int pieces = controllers.Sum(c => c.animationComponents.Count);
        Report.Part("fighters, pieces, sprites drawn", $"{Fighters}, {pieces}, {scene.Renderer.LastDrawCount}");
        var (bakedBytes, bakedPages, bakes) = RaylibRenderer.Baked;
        var (paintedBaked, paintedShaded) = scene.Renderer.LastPainted;
        Report.Part("painted sprites, last frame", $"{paintedBaked} from bakes, {paintedShaded} by the palette shader ({(RaylibRenderer.BakesPaintedSprites ? "baked" : "shader")} path, GL renderer {RaylibGpu.Renderer})");
        Report.Part("baked pictures held", $"{bakedBytes / 1048576.0:F1} MB in {bakedPages} pages, {bakes} bakes (at most {RaylibRenderer.MaxBakedBytes / 1048576} MB)");
        Report.Part("first fighter in the process (JIT)", $"{firstInProcess:F1} ms");
        Report.Part("cold build, first fighter of a scene", firstInScene);
        Report.Part("cold build per fighter, the others", cold);
        Report.Part("warm rebuild per fighter", warm);
        Report.Part("  of which the loadout", loadout);
        withFighters.Print("20 fighters");
        empty.Print("empty");
        plainFrames.Print($"plain loop ({plain.Count} sprites)");
        double added = withFighters.Whole.P50 - empty.Whole.P50;
        Report.Part("20 fighters above an empty frame", $"{added:F2} ms at p50");
        Report.Check("look", "cold build per fighter p99", cold.P99, "ms", Target.AtMost, 2);
        Report.Check("look", "warm rebuild per fighter p99", warm.P99, "ms", Target.AtMost, 2);
        Report.Check("look", "frame p99 with 20 fighters", withFighters.Whole.P99, "ms", Target.AtMost, 1000.0 / 60);
        Report.Ratio("look", "frame rate vs plain loop", withFighters.FramesPerSecond, plainFrames.FramesPerSecond, Target.AtLeast, 0.90);
        Report.Check("look", "bytes allocated per frame", allocated / (double)withFighters.Whole.Count, "B", Target.AtMost, 0, "F0");
    }
}
