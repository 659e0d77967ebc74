using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look;

namespace Kelvorn.Game.Tests.Look;

/// <summary>The real settings and the generated art, made once for the test run; the look databases point at them.</summary>
internal static class LookContent
{
    public static readonly string Root = ContentLocator.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("content folder not found");

    public static readonly Lua Settings = Load();

    private static readonly Lazy<LookArt> LazyArt = new(LookArtGenerator.Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    public static LookArt Art => LazyArt.Value;

    private static Lua Load()
    {
        var lua = Lua.LoadFrom(Path.Combine(Root, Lua.DefaultFolder));
        LookDatabases.Use(lua);
        return lua;
    }

    /// <summary>A host whose asset system knows the generated animators.</summary>
    public static EngineHost Host()
    {
        _ = Settings;
        var host = new EngineHost(new EngineOptions { ContentRoot = Root });
        Art.Register(host.Assets);
        return host;
    }

    /// <summary>Authored item ids are 1000 + shape id; tests use the item id as the catalogue record id.</summary>
    public static List<InventoryElement> Resolve(List<InventoryElement> pieces)
    {
        foreach (var p in pieces) p.ShapeId = p.ItemId - 1000;
        return pieces;
    }

    /// <summary>The outfit of a character's skin at a transformation level, with the level's colour overrides applied.</summary>
    public static List<InventoryElement> Outfit(int characterId, int skinIndex, int transformationId, int level)
    {
        var c = Settings.GetCharacterById(characterId)!;
        var skin = c.characterOutfits[skinIndex];
        var line = c.GetTransformationLine(transformationId)!;
        var property = line.GetOutfit(level, skin.networkId) ?? skin.outfitProperty;
        var pieces = Resolve(property.GetConvertedOufit(id => id));
        foreach (var p in pieces)
        {
            var shape = Settings.shapeDatabase.GetDatabaseItem(p.ShapeId)!;
            foreach (var f in shape.fragmentData)
            {
                var o = f.GetTransformationElement(transformationId, level);
                if (o == null) continue;
                foreach (var s in o.settings) p.OverrideColor(s.overrideColorIndex, o.colors[s.color]);
            }
        }
        var race = Settings.GetRace(property.BodyId)!;
        var add = race.GetTransformation(transformationId).GetMultipler(level);
        if (add != null)
            foreach (var a in add.additionalElements)
            {
                // A level's own piece takes the place of the worn one of its category, as the loadout does.
                pieces.RemoveAll(p => p.Type == a.type);
                pieces.Add(new InventoryElement(a.itemId, 0, 0, a.type, new List<int>(a.colorData), ItemOrigin.root, 0, a.itemId - 1000));
            }
        return pieces;
    }

    /// <summary>The outfit value a spawn request carries for that outfit: the skin's body id and its pieces.</summary>
    public static string OutfitValue(int characterId, int skinIndex, int transformationId, int level)
    {
        var skin = Settings.GetCharacterById(characterId)!.characterOutfits[skinIndex];
        var line = Settings.GetCharacterById(characterId)!.GetTransformationLine(transformationId)!;
        int body = (line.GetOutfit(level, skin.networkId) ?? skin.outfitProperty).BodyId;
        return Kelvorn.Game.Look.Outfit.OutfitValue.Write(body, Outfit(characterId, skinIndex, transformationId, level));
    }

    /// <summary>Builds a figure's pieces under a new object and steps until their animators are loaded.</summary>
    public static (SceneObject Root, RendererController Controller, List<OutfitComponent> Pieces) Figure(EngineHost host, List<InventoryElement> outfit, float x, float y)
    {
        var root = new SceneObject("figure");
        root.Transform.Position = new System.Numerics.Vector2(x, y);
        var rc = root.AddComponent<RendererController>();
        var descriptions = outfit.Select(p => (IRendererProperty)OutfitDescriptions.Build(p, Settings.shapeDatabase.GetDatabaseItem(p.ShapeId))!).ToList();
        var pieces = rc.Configure(descriptions, root.Transform);
        if (!host.StepUntil(() => rc.AlreadyLoaded, 30)) throw new InvalidOperationException("animators did not load");
        return (root, rc, pieces);
    }
}
