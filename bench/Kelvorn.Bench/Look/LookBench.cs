using System.Diagnostics;
using System.Numerics;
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
/// built from the pools, then the 20 are drawn through the tone-mask shader at 1280×720. Reports build
/// time per fighter, warm (target under 2 ms), and draw-pass time per frame for the 20 (target under 2 ms).
/// Options: --frames N (default 300), --screenshot FILE.
/// </summary>
public static class LookBench
{
    private const int Fighters = 20;

    public static int Run(string[] args)
    {
        int frames = 300;
        string? screenshot = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f)) frames = Math.Max(10, f);
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        }
        var content = ContentLocator.Find(AppContext.BaseDirectory) ?? ContentLocator.Find();
        if (content == null) { Console.Error.WriteLine("content folder not found"); return 1; }
        var settings = Lua.LoadFrom(Path.Combine(content, Lua.DefaultFolder));
        LookDatabases.Use(settings);
        var items = JsonConvert.DeserializeObject<List<DBOutfitItem>>(File.ReadAllText(Path.Combine(content, "look", "outfit_items.json"))) ?? new();
        var catalogue = new OutfitCatalogue(items);
        var art = LookArtGenerator.Generate();

        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(1280, 720, "Kelvorn look bench");
        if (!Rl.Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened (run under xvfb-run -a)."); return 1; }
        try { return Measure(settings, catalogue, art, frames, screenshot); }
        finally { Rl.Raylib.CloseWindow(); }
    }

    /// <summary>A record as the backend sends it: a skin, one equipped transformation, and for some fighters a Power training and a customization.</summary>
    private static DBCharacterData Record(Kelvorn.Game.Fighter.Character c, int fighter)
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
            record.skins[0].customizationInventories = new DBSkinCustomizationInventories { equippedItems = new DBSkinEquippedItems { bodyId = c.bodyPropertyId, data = Newtonsoft.Json.Linq.JToken.FromObject(mod) } };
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

    private static int Measure(Lua settings, OutfitCatalogue catalogue, LookArt art, int frames, string? screenshot)
    {
        using var host = new EngineHost();
        art.Register(host.Assets);
        var renderer = new RaylibRenderer(host);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.Transform.Position = new Vector2(0, 3);
        var gc = new SceneObject("game").AddComponent<GameController>();
        (gc.Settings, gc.Catalogue, gc.Techniques) = (settings, catalogue, new LoadoutTechniqueSets());
        var controllers = new RendererController[Fighters];
        var characters = new Kelvorn.Game.Fighter.Character[Fighters];
        var records = new DBCharacterData[Fighters];
        for (int i = 0; i < Fighters; i++)
        {
            var o = new SceneObject("fighter" + i);
            o.Transform.Position = new Vector2(-8 + (i % 10) * 1.8f, i < 10 ? 4.2f : 0.8f);
            controllers[i] = o.AddComponent<RendererController>();
            characters[i] = settings.characters[i % settings.characters.Count];
            records[i] = Record(characters[i], i);
        }
        var scratch = new List<IRendererProperty>();

        // Cold: animators load through the asset system; then rebuild warm, as a respawn or a new record does.
        var cold = Stopwatch.StartNew();
        for (int i = 0; i < Fighters; i++) Build(gc, settings, characters[i], records[i], controllers[i], scratch);
        host.StepUntil(() => controllers.All(c => c.AlreadyLoaded), 60);
        double coldMs = cold.Elapsed.TotalMilliseconds;

        var loadout = new List<double>();
        var perFighter = new List<double>();
        for (int round = 0; round < 10; round++)
            for (int i = 0; i < Fighters; i++)
            {
                long l0 = Stopwatch.GetTimestamp();
                gc.BuildSlotOutfit(characters[i], records[i], 2, i % 2);
                loadout.Add(Stopwatch.GetElapsedTime(l0).TotalMilliseconds);
                controllers[i].Dispose();
                long t0 = Stopwatch.GetTimestamp();
                Build(gc, settings, characters[i], records[i], controllers[i], scratch);
                perFighter.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        host.StepUntil(() => controllers.All(c => c.AlreadyLoaded), 60);
        string[] states = LookArtGenerator.States;
        for (int i = 0; i < Fighters; i++) controllers[i].SetAnimation(states[i % states.Length]);

        var draw = new double[frames];
        int warm = Math.Min(30, frames / 4);
        long allocatedBefore = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f == warm) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step(1f / 60);
            Rl.Raylib.BeginDrawing();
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
        var l = loadout.OrderBy(x => x).ToArray();
        var build = perFighter.OrderBy(x => x).ToArray();
        var measured = draw[warm..].OrderBy(x => x).ToArray();
        int pieces = controllers.Sum(c => c.animationComponents.Count);
        Console.WriteLine($"fighters: {Fighters}, pieces: {pieces}, sprites drawn: {renderer.LastDrawCount}");
        Console.WriteLine($"cold build of all 20 (animators loading): {coldMs:F1} ms");
        Console.WriteLine($"loadout from the server record: mean {l.Average():F3} ms, p95 {l[(int)(l.Length * 0.95)]:F3} ms");
        Console.WriteLine($"build per fighter (loadout + pieces), warm: mean {build.Average():F3} ms, p95 {build[(int)(build.Length * 0.95)]:F3} ms   target < 2   {(build.Average() < 2 ? "ok" : "OVER")}");
        double mean = measured.Average(), p95 = measured[(int)(measured.Length * 0.95)];
        Console.WriteLine($"draw pass for 20 fighters: mean {mean:F3} ms, p95 {p95:F3} ms   target < 2   {(mean < 2 ? "ok" : "OVER")}");
        Console.WriteLine($"bytes allocated per frame (whole frame, warm): {allocated / (double)measured.Length:F0}");
        return build.Average() < 2 && mean < 2 ? 0 : 2;
    }
}
