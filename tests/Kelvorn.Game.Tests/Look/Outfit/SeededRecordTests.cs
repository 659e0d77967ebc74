/*
 * Compares what a running backend serves with the characters authored in the client's settings.
 * One test reads the raw character offers as JSON and matches skins and transformation levels; the
 * other follows a player's record from its first state through buying and equipping, and has
 * AssertResolves rebuild the outfit for each equipped slot. The backend is a class fixture shared
 * by the tests, while each test opens its own session. Requests report through callbacks, so
 * results are read only after Call has returned success.
 */
using Kelvorn.Backend;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Tests.Backend.Requests;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Look.Outfit;

/// <summary>What the backend seeds must be what the client authored: records from it resolve in the loadout.</summary>
public sealed class SeededRecordTests : IClassFixture<RequestBackend>, IDisposable
{
    private readonly RequestBackend _backend;
    private readonly EngineHost _host = new();

    public SeededRecordTests(RequestBackend backend) => _backend = backend;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryAuthoredCharacterIsOfferedWithExactlyItsSkinsAndTransformationLevels()
    {
        using var s = _backend.NewSession();
        string? text = null;
        // The reply arrives through the callback, which stores the text before calling ok; it is
        // therefore set once Succeeded is true.
        Assert.True(s.Call((ok, fail) => s.Conx.GetRequest(BackendPaths.Patcher, new(), t => { text = t; ok(); }, fail)).Succeeded);
        var offers = (JArray)JObject.Parse(text!)["characters_infos"]!;

        foreach (var authored in LookContent.Settings.characters)
        {
            // Single throws when a character is missing from the offers and also when it is
            // offered twice.
            var offer = offers.Single(o => (int)o["id"]! == authored.characterId);
            Assert.Equal(authored.characterName, (string)offer["name"]!);
            // The sequences are compared in order, so the same skins served in another order would
            // fail too.
            Assert.Equal(authored.characterOutfits.Select(o => o.networkId), offer["skins"]!.Select(k => (int)k["skin_id"]!));
            // Lines are flattened to pairs of line id and level index, so a level offered under
            // the wrong line shows up as a difference.
            var authoredLevels = authored.transformations.SelectMany(l => l.transformations.Select(t => (l.transformationId, t.index)));
            var offeredLevels = offer["transformations"]!.SelectMany(l => l["properties"]!.Select(p => ((int)l["transformation_id"]!, (int)p["transformation_index"]!)));
            Assert.Equal(authoredLevels, offeredLevels);
        }
    }

    [Fact]
    public void ANewAndAnUpgradedRecordFromTheServerResolveTheirSkinAndTransformationsInTheLoadout()
    {
        using var s = _backend.NewSession();
        var items = s.Make<DBItemController>();
        // The item table must be fetched first, because the catalogue below is built from the
        // outfitItems this request fills.
        Assert.True(s.Call((ok, fail) => items.GetOutfitItemDatabase(_ => ok(), fail)).Succeeded);
        var gc = new SceneObject("game").AddComponent<GameController>();
        gc.Settings = LookContent.Settings;
        gc.Catalogue = new OutfitCatalogue(items.outfitItems!);
        gc.Outfits = null;
        gc.Animations = null;
        gc.Techniques = new Kelvorn.Game.Techniques.UserTechniqueInventory();
        var character = LookContent.Settings.GetCharacterById(1)!;

        // A new character: its default skin and the base level of its first line.
        var record = s.Inventory.GetCharacter(1)!;
        Assert.Equal(character.characterOutfits[0].networkId, record.skin_id);
        var slot = Assert.Single(record.equippedTransformationSlots).inventoryTransformation!;
        Assert.Equal((1, 0), (slot.transformation_id, slot.transformation_index));
        AssertResolves(gc, character, record);

        // Bought and equipped: the second skin and the first level of the second line in a second slot.
        var characters = s.Make<DBCharacterController>();
        var skins = s.Make<DBSkinController>();
        Assert.True(s.Call((ok, fail) => characters.PurchaseTransformation(1, 2, 0, (int)CurrencyType.Gold, (_, _) => ok(), fail)).Succeeded);
        Assert.True(s.Call((ok, fail) => skins.PurchaseSkin(1, 12, (int)CurrencyType.Gold, ok, fail)).Succeeded);
        Assert.True(s.Call((ok, fail) => skins.EquipSkin(1, 12, ok, fail)).Succeeded);
        // Only slot 2 is sent, yet two slots are expected afterwards: the update leaves the base
        // transformation in its slot.
        Assert.True(s.Call((ok, fail) => characters.UpdateTransformation(new DBTransformationRaw
        {
            character_id = 1,
            equipped_transformations = { new DBTransformationSlot { transformation_id = 2, transformation_index = 0, slot_id = 2 } },
        }, _ => ok(), fail)).Succeeded);
        // The record is looked up again, so the assertions do not depend on the earlier reference
        // having been updated in place.
        record = s.Inventory.GetCharacter(1)!;
        Assert.Equal(12, record.skin_id);
        Assert.Equal(2, record.equippedTransformationSlots.Count);
        AssertResolves(gc, character, record);
    }

    /// <summary>The skin is authored, each equipped step is an authored level (not the line's fallback), and every authored piece is in the served catalogue.</summary>
    private static void AssertResolves(GameController gc, Kelvorn.Game.Fighter.Character character, DBCharacterData record)
    {
        var skin = character.GetCharacterOutfitProperty(record.skin_id);
        Assert.NotNull(skin);
        Assert.NotNull(record.GetSkin(record.skin_id));
        foreach (var slot in record.equippedTransformationSlots)
        {
            var inv = slot.inventoryTransformation!;
            var line = character.GetTransformationLine(inv.transformation_id);
            Assert.NotNull(line);
            // A negative placement means the line has no such level. Checking this first matters
            // because an outfit could still be built from the line's fallback and hide the gap.
            Assert.True(line!.GetPlacement(inv.transformation_index) >= 0, $"line {inv.transformation_id} has no level {inv.transformation_index}");
            var outfit = gc.BuildSlotOutfit(character, record, inv.transformation_id, inv.transformation_index);
            Assert.NotNull(outfit);
            // The outfit must carry the very ids that were asked for, which rules out a silent
            // switch to another level.
            Assert.Equal((inv.transformation_id, inv.transformation_index), (outfit!.Value.TransformationId, outfit.Value.TransformationIndex));
            // A level without an outfit of its own for this skin returns null, and the skin's
            // general outfit is used in its place.
            var authored = line.GetOutfit(inv.transformation_index, record.skin_id) ?? skin!.outfitProperty;
            // The pieces sit two lists deep, so both are flattened before each item id is looked
            // up in the catalogue built from the served table.
            Assert.All(authored.outfit.SelectMany(b => b.outfit).SelectMany(v => v.data), p => Assert.NotNull(gc.Catalogue.RecordIdOf(p.ItemId)));
            Assert.NotEmpty(outfit.Value.Pieces);
        }
    }
}
