/*
 * Checks how a character record becomes outfits, transformations and techniques, mostly through
 * GameController and CharacterManager. LoadoutFixture supplies the character, settings, shapes and
 * catalogue; a test alters these or the record, then builds a slot and compares the pieces in
 * order. Build goes straight to BuildSlotOutfit, while ConfigureCharacter fills the shared outfit
 * inventory for the whole record. The later classes run the same path over the shipped content and
 * check the lookups of the running catalogue.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Newtonsoft.Json.Linq;
using static Kelvorn.Game.Tests.Look.LoadoutFixture;

namespace Kelvorn.Game.Tests.Look.Loadout;

public class LoadoutTests : IDisposable
{
    private readonly EngineHost _host = new();
    /// <summary>
    /// Made anew for each test and after the host, as initialisers run in textual order. Tests can
    /// therefore change its shapes, settings and character without affecting one another.
    /// </summary>
    private readonly LoadoutFixture _f = new();
    private readonly UserOutfitInventory _outfits;
    private readonly GameController _gc;

    public LoadoutTests()
    {
        _outfits = new SceneObject("look").AddComponent<UserOutfitInventory>();
        _gc = _f.Controller(_outfits, new SceneObject("anims").AddComponent<UserAnimationInventory>());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes just the pieces for one index of LineId. BuildSlotOutfit can return null, and this
    /// helper then throws, so use it where the record is expected to give an outfit.
    /// </summary>
    private List<InventoryElement> Build(DBCharacterData record, int index = 0)
        => _gc.BuildSlotOutfit(_f.Character, record, LineId, index)!.Value.Pieces;

    private static CharacterManager Manager(UserTransformationInventory t) => new SceneObject("cm").AddComponent<CharacterManager>().Also(m => m.Transformations = t);

    [Fact]
    public void TwoSlotsGiveTransformationsBySlotAndOutfitsInRecordOrder()
    {
        // The record lists slot 1 before slot 0. Transformations are sorted by slot, so index 1
        // (slot 0) comes first, while outfits follow the record, so index 0 comes first.
        var record = _f.Record(Slot(1, LineId, 0), Slot(0, LineId, 1));
        var transformations = new SceneObject("t").AddComponent<UserTransformationInventory>();
        _gc.ConfigureCharacter(_f.Character, record);
        Manager(transformations).ConfigureCharacterTransformation(record);

        Assert.Equal(new[] { (5, 1), (5, 0) }, transformations.NetworkTransformations.Select(t => (t.transformationId, t.transformationIndex)));
        Assert.Equal(new[] { (5, 0, 1), (5, 1, 1) }, _outfits.InventoryData.Select(d => (d.transformationId, d.transformationIndex, d.bodyId)));
        // The skin's authored item ids became catalogue record ids, each with the shape of its record.
        Assert.Equal(new[] { (Record(Body), Body), (Record(Hair), Hair), (Record(Cloth), Cloth) }, _outfits.InventoryData[0].inventory.Select(p => (p.ItemId, p.ShapeId)));
        var slot = _gc.UserData.SelectedSlot!;
        Assert.Equal((7, "Tess", 1, 1, 0, 3), (slot.SlotId, slot.CharacterName, slot.RaceId, slot.VocationId, slot.CharacterLevel, slot.dashPropertyId));
    }

    /// <summary>
    /// With nothing equipped or owned the result is (2, 0); with (9, 3) and (4, 0) owned it is the
    /// first in the list, not the lowest.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 0)]
    [InlineData(true, 9, 3)]
    public void NoEquippedSlotUsesTheFirstOwnedTransformationOrTwoZero(bool owns, int id, int index)
    {
        var record = _f.Record();
        if (owns) { record.transformations.Add(new DBInventoryTransformation(9, 3)); record.transformations.Add(new DBInventoryTransformation(4, 0)); }
        // A leftover outfit, there to show that configuring a record without equipped slots
        // empties the inventory instead of keeping the previous character's entries.
        _outfits.InventoryData.Add(new InventoryElementData(1, 0, 1, new()));
        var transformations = new SceneObject("t").AddComponent<UserTransformationInventory>();
        _gc.ConfigureCharacter(_f.Character, record);
        Manager(transformations).ConfigureCharacterTransformation(record);

        Assert.Equal(new[] { (id, index) }, transformations.NetworkTransformations.Select(t => (t.transformationId, t.transformationIndex)));
        Assert.Empty(_outfits.InventoryData);
    }

    [Fact]
    public void TechniquesWithoutAnAuthoredEntryAreLeftOutAndSlotsWithoutOwnedTransformationSkipped()
    {
        // Technique 99 has no authored entry. It is dropped without closing the gap, so 41 keeps
        // slot index 2 instead of moving to 1.
        var record = _f.Record(Slot(0, LineId, 0, 40, 99, 41));
        // Equips (8, 8) without adding it to the record's transformations, so it must give no
        // technique set; the Single below relies on that.
        record.equippedTransformationSlots.Add(new DBEquippedTransformationSlot(1, new DBInventoryTransformation(8, 8)));
        _gc.ConfigureCharacterTechniques(_f.Character, record);

        var set = Assert.Single(_gc.Techniques.equippedTechniques);
        Assert.Equal((5, 0), (set.transformationId, set.transformationIndex));
        Assert.Equal(new[] { (0, 40, 2), (2, 41, 3) }, set.techniques.Select(t => (t.slotIndex, t.Id, t.rendererVersion)));
    }

    [Fact]
    public void CustomizationReplacesBasePiecesByKeyAndRemovedKeysTakeJustAddedPiecesToo()
    {
        // The hair shares the key "khair" with a base piece and takes its place; the hat and cape
        // have new keys and are appended. Removal runs on the combined list: "kclot" takes a base
        // piece and "khat1" the hat just added, which leaves body, hair and cape.
        var mod = new SkinModification(
            new List<InventoryElement>
            {
                new(Record(HairAlt), 0, ItemType.Hair, new List<int> { 7 }, "khair", ItemOrigin.root, 0),
                new(Record(Hat), 0, ItemType.Hat, new List<int> { 1 }, "khat1", ItemOrigin.optionalCategory, 0),
                new(Record(Cape), 0, ItemType.Cape, new List<int> { 1 }, "kcape", ItemOrigin.optionalCategory, 0),
            },
            new List<string> { "kclot", "khat1" });
        var record = _f.Record(Slot(0, LineId, 0));
        record.skins[0].customizationInventories = new DBSkinCustomizationInventories { equippedItems = new DBSkinEquippedItems { bodyId = 1, data = mod } };

        var pieces = Build(record);

        Assert.Equal(new[] { ("kbody", Body), ("khair", HairAlt), ("kcape", Cape) }, pieces.Select(p => (p.key!, p.ShapeId)));
        Assert.Equal(new List<int> { 7 }, pieces[1].ColorData);
        // The colours must be a copy, or a later change to the built outfit would write into the
        // stored customization.
        Assert.NotSame(mod.additionalElements![0].ColorData, pieces[1].ColorData);
    }

    [Fact]
    public void CustomizationFromAnotherBodyIsMappedBothWaysAndUnmappedPiecesDropped()
    {
        // Index 1 now uses body 4, while the customization below was made for body 3, which forces
        // the item mapping.
        _f.Character.transformations[0].transformations[1].bodyPropertyId = 4;
        _f.Character.transformations[0].transformations[1].overrideOutfits.Add(new() { id = SkinId, outfitProperty = new OutfitProperty { BodyId = 4, outfit = { LoadoutFixture.Outfit(Piece(Body, "kbody")) } } });
        // The hat is found in the 3 to 4 table and becomes the cape. The hair is found in the 4 to
        // 3 table, read backwards from "to" to "from", and becomes the boots. The aura is in
        // neither table and is dropped.
        _f.Settings.relativeItemsDatabase.database.Add(new() { body1 = 3, body2 = 4, relativeItems = { new() { from = Record(Hat), to = Record(Cape) } } });
        _f.Settings.relativeItemsDatabase.database.Add(new() { body1 = 4, body2 = 3, relativeItems = { new() { from = Record(Boots), to = Record(Hair) } } });
        var mod = new SkinModification(new List<InventoryElement>
        {
            new(Record(Hat), 0, ItemType.Hat, new List<int>(), "k_hat", ItemOrigin.root, 0),
            new(Record(Aura), 0, ItemType.Aura, new List<int>(), "kaura", ItemOrigin.root, 0),
            new(Record(Hair), 0, ItemType.Hair, new List<int>(), "khai2", ItemOrigin.root, 0),
        }, new List<string>());
        var record = _f.Record(Slot(0, LineId, 1));
        record.skins[0].customizationInventories = new() { equippedItems = new() { bodyId = 3, data = mod } };

        var (id, index, body, pieces) = _gc.BuildSlotOutfit(_f.Character, record, LineId, 1)!.Value;

        // The body is the slot's own, 4, not the 3 stored with the customization.
        Assert.Equal((5, 1, 4), (id, index, body));
        // Mapping changes the item id but keeps the key, so "k_hat" now carries the cape's record.
        Assert.Equal(new[] { ("kbody", Record(Body)), ("k_hat", Record(Cape)), ("khai2", Record(Boots)) }, pieces.Select(p => (p.key!, p.ItemId)));
    }

    [Fact]
    public void UnreadableCustomizationIsLeftOutWithAWarning()
    {
        var record = _f.Record(Slot(0, LineId, 0));
        using var log = new LogCapture();
        // The data field is a string that should itself hold JSON. The log capture is opened
        // first, so a warning is seen whether it comes from deserialising or from building.
        record.skins[0].customizationInventories = new() { equippedItems = Newtonsoft.Json.JsonConvert.DeserializeObject<DBSkinEquippedItems>("""{"body_id":1,"data":"{not json"}""") };
        var pieces = Build(record);
        Assert.Equal(new[] { "kbody", "khair", "kclot" }, pieces.Select(p => p.key));
        Assert.True(log.Has("skin customization is unreadable"));
    }

    [Theory]
    [InlineData(7, 3, 2)]   // past the end: the last spark version
    [InlineData(2, 3, 1)]   // level 2 takes version 1
    [InlineData(0, 3, -1)]  // level 0 adds no level spark
    public void PowerTrainingAndLevelAddSparks(int level, int versions, int expectedVersion)
    {
        // One spark per version, its ItemVersion equal to its position. The cases fit min(level,
        // versions) - 1: level 7 of 3 gives 2, level 2 gives 1, and level 0 gives -1, meaning no
        // spark.
        _gc.additionalSpark = new BaseOutfit();
        for (int v = 0; v < versions; v++)
            _gc.additionalSpark.outfit.Add(new BaseCharacterOutfit { data = { new InventoryElement(Record(Aura), v, ItemType.Aura, new List<int> { v }, "spk" + v, ItemOrigin.root, 0) } });
        var record = _f.Record(Slot(0, LineId, 0));
        record.statistics.level = level;
        // The Power training brings the SparkPower piece, which is independent of level and so
        // expected in the level 0 case too.
        record.trainings.Add(new DBUserCharactersTraining { training_id = Kelvorn.Game.Backend.Records.AttributeType.Power, training_index = 1 });

        var pieces = Build(record);

        var spark = Assert.Single(pieces, p => p.Type == ItemType.SparkPower);
        // The power spark has the same number as item id and shape id, unlike catalogue pieces,
        // whose record id and shape differ.
        Assert.Equal((268, 268, "87", 0, ItemOrigin.root), (spark.ItemId, spark.ShapeId, string.Join(",", spark.ColorData), spark.ItemVersion, spark.Origin));
        var levelSpark = pieces.Where(p => p.Type == ItemType.Aura).Select(p => p.ItemVersion).ToList();
        Assert.Equal(expectedVersion < 0 ? new List<int>() : new List<int> { expectedVersion }, levelSpark);
        // The authored spark outfit is not changed by the shape pass.
        Assert.All(_gc.additionalSpark.outfit, v => Assert.Equal(-1, v.data[0].ShapeId));
    }

    [Fact]
    public void ColourOverridePadsWithTheMissingCountAndCarriesOverToTheNextFragment()
    {
        var hair = _f.Shape(Hair);
        // The hair starts as { 3, 4 }. Position 4 is to take colour 0 of this list, 60, so the
        // colours must first grow to five entries; the three new ones are filled with 3, giving {
        // 3, 4, 3, 3, 60 }.
        hair.fragmentData[0].transformationSettings.Add(new OutfitTransformation
        {
            transformationId = LineId,
            overrideColor = { new OverridePaintableColor { transformationIndex = 1, colorSettings = new OverrideColorSettings { colors = { 60, 61, 62, 63, 64 }, settings = { new(4, 0) } } } },
        });
        hair.fragmentData.Add(Fragment(30));
        // The second fragment works on the first one's result: position 0 becomes 70, and position
        // 9 lies past the five colours and changes nothing.
        hair.fragmentData[1].transformationSettings.Add(new OutfitTransformation
        {
            transformationId = LineId,
            overrideColor = { new OverridePaintableColor { transformationIndex = 1, colorSettings = new OverrideColorSettings { colors = { 70 }, settings = { new(0, 0), new(9, 0) } } } },
        });

        var pieces = Build(_f.Record(Slot(0, LineId, 1)), 1);

        Assert.Equal(new List<int> { 70, 4, 3, 3, 60 }, pieces.Single(p => p.ShapeId == Hair).ColorData);
        // The authored colours must stay { 3, 4 }; an override written into them would show in
        // later builds from the same character.
        Assert.Equal(new List<int> { 3, 4 }, _f.Character.characterOutfits[0].outfitProperty.outfit[0].outfit[0].data[1].ColorData);
    }

    [Fact]
    public void RemovalTakesAPieceOnceAtTheFirstMatchingEntryAndAdditionsReplaceTheirCategory()
    {
        // Hair has a plain removal rule and goes. Cloth matches a rule too, but its item id is on
        // that rule's ignore list, so it stays. An aura is worn and also added, and must end up
        // there once, with the added colours.
        var rules = new TransformationProperty
        {
            removibleElements = { new() { type = ItemType.Hair }, new() { type = ItemType.Aura }, new() { type = ItemType.Cloth, ignoreItemsId = { Record(Cloth) } } },
            additionalElements =
            {
                new() { itemId = Record(Aura), type = ItemType.Aura, colorData = { 5 } },
                new() { itemId = Record(Cape), type = ItemType.Cape, PaintableType = PaintableType.BasedOnAnotherElement, PaintableItemType = ItemType.Body, colorData = { 9 } },
            },
        };
        var pieces = new List<InventoryElement>
        {
            new(Record(Body), 0, ItemType.Body, new List<int> { 1, 2 }, "a", ItemOrigin.root, 0),
            new(Record(Cloth), 0, ItemType.Cloth, new List<int>(), "b", ItemOrigin.root, 0),
            new(Record(Aura), 0, ItemType.Aura, new List<int>(), "c", ItemOrigin.root, 0),
            new(Record(Hair), 0, ItemType.Hair, new List<int>(), "d", ItemOrigin.root, 0),
        };
        // Edits the given list in place, which is why the assertions read the same variable.
        _gc.ConfigureOutfit(rules, pieces);

        Assert.Equal(new[] { ItemType.Body, ItemType.Cloth, ItemType.Aura, ItemType.Cape }, pieces.Select(p => p.Type));
        Assert.Equal(new List<int> { 5 }, pieces[2].ColorData);
        // The cape is painted after the body, so it gets the body's { 1, 2 } and not its own
        // authored { 9 }.
        Assert.Equal(new List<int> { 1, 2 }, pieces[3].ColorData);
        // The borrowed colours are a copy; otherwise recolouring the body would also recolour the
        // cape.
        Assert.NotSame(pieces[0].ColorData, pieces[3].ColorData);
        // Added pieces need keys of their own, because customization replaces and removes pieces
        // by key.
        Assert.Equal(4, pieces.Select(p => p.key).Distinct().Count());
    }

    [Fact]
    public void LevelRulesOfTheRaceApplyToTheSlot()
    {
        // The rules go on data[1] and the slot is built at index 1, so the base cloth is removed
        // and the aura is appended after the hair.
        _f.Settings.raceDatabase[0].transformationDatabase[0].data[1].additionalElements.Add(new() { itemId = Record(Aura), type = ItemType.Aura, colorData = { 2 } });
        _f.Settings.raceDatabase[0].transformationDatabase[0].data[1].removibleElements.Add(new() { type = ItemType.Cloth });
        var pieces = Build(_f.Record(Slot(0, LineId, 1)), 1);
        Assert.Equal(new[] { Body, Hair, Aura }, pieces.Select(p => p.ShapeId));
    }

    [Fact]
    public void ShapePassesWriteShapeIdsVersionsAndMaterialsAndLogMissingShapes()
    {
        // At index 1 the hair is swapped for HairAlt, which the body rule below depends on.
        _f.Shape(Hair).overrideSettings.Add(new Shape.OverrideOutfit { transformationId = LineId, data = { new() { transformationIndex = 1, shapeId = HairAlt } } });
        _f.Shape(Cloth).fragmentData[0].overrideRendererVersionOnTransformationSettings.Add(new() { transformationId = LineId, transformationIndex = 1, targetVersion = 1 });
        _f.AddRecord(Cloth, ItemType.Cloth, new List<int> { 0, 1 });
        // The base outfit has no HairAlt, so this rule can match only once the hair has been
        // replaced; it shows that worn shapes are judged after the replacement.
        _f.Shape(Body).overrideShapeIfShapeEquippedSettings.Add(new() { equippedShapeId = HairAlt, overrideShapeId = Hat });
        var record = _f.Record(Slot(0, LineId, 1));
        record.trainings.Add(new DBUserCharactersTraining { training_id = Kelvorn.Game.Backend.Records.AttributeType.Power });
        // Blanks the power spark's shape. The piece is still in the result with 268 in both ids,
        // so a missing shape is logged and not removed.
        _f.Settings.shapeDatabase.database[268] = null;

        using var log = new LogCapture();
        var pieces = Build(record, 1);

        // The replaced hair's shape id lands in ItemId too; the worn-shape rule only swaps ItemId.
        Assert.Equal(new[] { (Hat, Body), (HairAlt, HairAlt), (Record(Cloth), Cloth), (268, 268) }, pieces.Select(p => (p.ItemId, p.ShapeId)));
        // The fragment's target version, 1, ends up as the cloth's ItemVersion.
        Assert.Equal((1, 2), (pieces[2].ItemVersion, pieces[2].materialIndex));
        Assert.True(log.Has("Error: item is null: 268"));
    }

    [Fact]
    public void ACustomizationPieceTheCatalogueLacksIsLeftOutInsteadOfDrawnAsTheFirstShape()
    {
        // No catalogue record has id 4242, so the piece has no shape to take; it is dropped with a
        // log line and the three base pieces stay as they were.
        var mod = new SkinModification(new List<InventoryElement> { new(4242, 0, ItemType.Hat, new List<int> { 1 }, "ghost", ItemOrigin.root, 0) }, new List<string>());
        var record = _f.Record(Slot(0, LineId, 0));
        record.skins[0].customizationInventories = new() { equippedItems = new() { bodyId = 1, data = mod } };
        using var log = new LogCapture();
        var pieces = Build(record);
        Assert.Equal(new[] { "kbody", "khair", "kclot" }, pieces.Select(p => p.key));
        Assert.True(log.Has("Item 4242 is not in the catalogue"));
    }

    [Fact]
    public void ConvertAppliesOverridesAndTakesColoursFromDefaultsThenWornPieces()
    {
        var record = _f.AddRecord(Hat, ItemType.Hat, new List<int> { 0, 1, 2 });
        // Selects version 2, and changes shape map 1 alone: its colours, its colour lock and the
        // allowed colours of layer 1.
        var entry = new OutfitItemOverride(record.id, new DBOptionalItemOverrideSettings
        {
            overrideItemVersion = 2,
            overrideShapeMaps = { new DBOverrideShapeMap { id = 1, overrideCanChangeColor = false, overrideColors = { 90, 91 }, overrideLayers = { new DBLayer { layerIndex = 1, colorSettings = new DBLayerColorSettings { allowedColors = { 4 } } } } } },
        });
        var defaults = new List<InventoryElement> { new(record.id, 0, ItemType.Hat, new List<int> { 33 }, "x", ItemOrigin.root, 0) };
        var worn = new List<InventoryElement> { new(record.id, 2, ItemType.Hat, new List<int> { 44 }, "y", ItemOrigin.root, 0) };
        using var log = new LogCapture();

        // Id 999 has no record, so it is logged and skipped while the valid entry is still
        // converted.
        var items = _gc.Convert(new[] { entry, new OutfitItemOverride(999, null) }, worn, defaults);
        _gc.SetShapes(items);

        var item = Assert.Single(items);
        Assert.True(log.Has("Fatal error: item can't be null"));
        Assert.Equal((record.id, 2, "shape6"), (item.itemId, item.settings.itemVersion, item.shape!.hash));
        // Version 0 takes 33 from the defaults as both default and current colour. Version 1 takes
        // the override's 90,91. Version 2 keeps the record's 12,22 as default, and the worn piece
        // changes just its current colour, to 44.
        Assert.Equal(new[] { (0, "33", "33"), (1, "90,91", "90,91"), (2, "12,22", "44") },
            item.Colors.Select(c => (c.Version, string.Join(",", c.DefaultColors), string.Join(",", c.CurrentColors))));
        Assert.False(item.settings.itemSettings!.shapeMaps[1].canChangeColor);
        Assert.Equal(new List<int> { 4 }, item.settings.itemSettings.shapeMaps[1].GetDBLayer(1)!.colorSettings!.allowedColors);
        // The downloaded record is untouched.
        Assert.True(record.settings!.itemSettings!.shapeMaps[1].canChangeColor);
        // The override's allowed colour 4 must go into a copy: the catalogue's record would
        // otherwise carry it into later conversions.
        Assert.Empty(record.settings.itemSettings.shapeMaps[1].GetDBLayer(1)!.colorSettings!.allowedColors);
    }

    [Fact]
    public void NewSlotGetsTheRaceDefaultOutfitAndStoresItsName()
    {
        var prefs = Kelvorn.Engine.Storage.Preferences.InMemory();
        var cm = new SceneObject("cm").AddComponent<CharacterManager>();
        // CreateAndRegisteSlot works from these properties, so they are set before the call.
        cm.Settings = _f.Settings; cm.Catalogue = _f.Catalogue; cm.Outfits = _outfits; cm.Store = prefs;
        var (body, pieces) = cm.CreateAndRegisteSlot(2, 1, 1, 3, "Mine");
        Assert.Equal((1, Record(Body), "dbody"), (body, pieces[0].ItemId, pieces[0].key));
        // The name's key joins the first and fourth arguments, 2 and 3.
        Assert.Equal("Mine", prefs.GetString("transformationName23"));
        // The returned list is the one held by the inventory, so editing it edits the stored
        // outfit.
        Assert.Same(pieces, _outfits.Get(1, 3).Pieces);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action on the value and returns that value, so an object can be set up inside an
    /// expression. It suits reference types; with a struct the action would get a copy and its
    /// changes would be lost.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act) { act(value); return value; }
}

/// <summary>
/// Runs the real content files through ConfigureCharacter, so a skin, item or shape that does not
/// fit the others shows up here.
/// </summary>
public class LoadoutContentTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheShippedCharactersGetDrawableOutfitsFromTheShippedCatalogue()
    {
        var settings = LookContent.Settings;
        var catalogue = new OutfitCatalogue(Newtonsoft.Json.JsonConvert.DeserializeObject<List<DBOutfitItem>>(File.ReadAllText(Path.Combine(LookContent.Root, "look", "outfit_items.json")))!);
        var outfits = new SceneObject("o").AddComponent<UserOutfitInventory>();
        var gc = new SceneObject("gc").AddComponent<GameController>();
        (gc.Settings, gc.Catalogue, gc.Outfits, gc.Techniques) = (settings, catalogue, outfits, new Kelvorn.Game.Techniques.UserTechniqueInventory());
        using var log = new LogCapture();
        foreach (var character in settings.characters)
        {
            // Uses the last outfit of each character; one without outfits would throw here.
            var skin = character.characterOutfits[^1].networkId;
            var record = new DBCharacterData(skin, new List<DBEquippedTransformationSlot> { new(0, new DBInventoryTransformation(2, 0)), new(1, new DBInventoryTransformation(2, 1)) });
            record.skins.Add(new DBSkin { skin_id = skin });
            // Needed for the SparkPower assertion below, since that piece comes from the Power
            // training.
            record.trainings.Add(new DBUserCharactersTraining { training_id = Kelvorn.Game.Backend.Records.AttributeType.Power });
            gc.ConfigureCharacter(character, record);

            // The inventory is shared by the whole loop, so a count of 2 for each character also
            // shows that configuring replaces the previous outfits instead of adding to them.
            Assert.Equal(2, outfits.InventoryData.Count);
            foreach (var slot in outfits.InventoryData)
            {
                Assert.Contains(slot.inventory, p => p.Type == ItemType.Body);
                Assert.Contains(slot.inventory, p => p.Type == ItemType.SparkPower);
                // Each piece must resolve to a shape from which a description can be built; a null
                // here would mean a piece that cannot be drawn.
                Assert.All(slot.inventory, p => Assert.NotNull(OutfitDescriptions.Build(p, settings.shapeDatabase.GetDatabaseItem(p.ShapeId))));
            }
        }
        // The capture was opened before the loop, so one missing shape in any character's outfit
        // fails the test.
        Assert.False(log.Has("Error: item is null"));
    }
}

public class OutfitCatalogueTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheRunningCatalogueReadsTheItemRequestsDownloadAndGivesFirstMatches()
    {
        var requests = new SceneObject("items").AddComponent<DBItemController>();
        // The controller exists but its list has not been set, and a lookup then gives null
        // instead of throwing.
        Assert.Null(OutfitCatalogue.Current.GetOutfitItem(5));
        // Both records share item id 50 and shape id 7, so the lookups must settle on the first in
        // the list, record 5.
        requests.outfitItems = new List<DBOutfitItem> { new() { id = 5, itemId = 50, shapeId = 7 }, new() { id = 6, itemId = 50, shapeId = 7 } };
        // Current is read again once the list is set, so the lookups below do not depend on an
        // instance obtained earlier.
        var c = OutfitCatalogue.Current;
        Assert.Equal((5, 5, 5, 5), (c.GetOutfitItem(5)!.id, c.GetOutfitItemByItemId(50)!.id, c.GetOutfitItemByShapeId(7)!.id, c.RecordIdOf(50)));
        // An unknown item id gives null, not 0, so callers can tell a missing record from a real
        // id.
        Assert.Null(c.RecordIdOf(51));
    }
}
