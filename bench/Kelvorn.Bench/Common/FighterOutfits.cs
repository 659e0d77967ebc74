using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Newtonsoft.Json;

namespace Kelvorn.Bench.Common;

/// <summary>
/// The settings, the outfit catalogue and the generated art a scene's fighters are drawn with: each fighter
/// gets a character of its own and the outfit the loadout builds from a server record of it (a skin, a
/// transformation, for some a training or a customization), put on through the outfit message's path.
/// </summary>
public sealed class FighterOutfits
{
    public Lua Settings { get; }
    public OutfitCatalogue Catalogue { get; }
    public LookArt Art { get; }

    private FighterOutfits(Lua settings, OutfitCatalogue catalogue, LookArt art) => (Settings, Catalogue, Art) = (settings, catalogue, art);

    /// <summary>Loads the content's settings and catalogue and paints the art; the look databases point at them.</summary>
    public static FighterOutfits Load(string content)
    {
        var settings = Lua.LoadFrom(Path.Combine(content, Lua.DefaultFolder));
        LookDatabases.Use(settings);
        var items = JsonConvert.DeserializeObject<List<DBOutfitItem>>(File.ReadAllText(Path.Combine(content, "look", "outfit_items.json"))) ?? new();
        return new FighterOutfits(settings, new OutfitCatalogue(items), LookArtGenerator.Generate());
    }

    /// <summary>The character of the fighter with that index: the settings' characters in turn.</summary>
    public Kelvorn.Game.Fighter.Character CharacterOf(int fighter) => Settings.characters[fighter % Settings.characters.Count];

    /// <summary>Spawn values of that fighter: its own name and character.</summary>
    public IReadOnlyList<object?> SpawnValues(int fighter) => new FighterSpawnData
    {
        UserName = "fighter " + (fighter + 1),
        CharacterId = CharacterOf(fighter).characterId,
        NetworkId = fighter + 1,
        Level = fighter % 5,
        InitialStats = new InitialStatsData().ToJson(),
    }.ToValues();

    /// <summary>Makes the host's animators known and adds the loadout's game controller to it.</summary>
    public GameController Install(EngineHost host)
    {
        Art.Register(host.Assets);
        var game = new SceneObject("game", host: host).AddComponent<GameController>();
        (game.Settings, game.Catalogue, game.Techniques) = (Settings, Catalogue, new Kelvorn.Game.Techniques.UserTechniqueInventory());
        return game;
    }

    /// <summary>The outfit value of that fighter's record, as the server's outfit message carries it.</summary>
    public string OutfitValue(GameController game, int fighter)
    {
        var c = CharacterOf(fighter);
        var record = Kelvorn.Bench.Look.LookBench.Record(c, fighter);
        var slot = record.equippedTransformationSlots[0].inventoryTransformation!;
        var outfit = game.BuildSlotOutfit(c, record, slot.transformation_id, slot.transformation_index)
            ?? throw new InvalidOperationException($"character {c.characterId} has no outfit for its record");
        return Kelvorn.Game.Look.Outfit.OutfitValue.Write(outfit.BodyId, outfit.Pieces);
    }

    /// <summary>Dresses the fighter as the outfit message does and steps the host until its pieces are loaded.</summary>
    public void Dress(GameController game, BasePlayerInstance fighter, int index)
    {
        var setup = fighter.Configuration ?? throw new InvalidOperationException("the fighter has no set-up");
        setup.Rebuild(OutfitValue(game, index));
        var rc = setup.rendererController!;
        fighter.Host.StepUntil(() => rc.AlreadyLoaded, 120);
        if (!rc.AlreadyLoaded) throw new InvalidOperationException($"the outfit of fighter {index} did not load");
    }
}
