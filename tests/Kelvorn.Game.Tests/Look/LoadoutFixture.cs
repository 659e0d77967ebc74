/*
 * Builds a small look world in memory: settings, an outfit catalogue and one character whose ids
 * refer to each other. The constructor fills it in order of need: colours, shapes, a catalogue
 * record per shape, two races, then the character's skin, transformation line and techniques. The
 * static helpers make pieces, outfits and slots from shape numbers, so tests need not write out
 * raw ids. AddRecord and Record let a test vary the catalogue or the stored character, and
 * Controller wires the same settings and catalogue into a game controller.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Look;

/// <summary>
/// A small hand-made look world. The three id spaces are kept apart so that mixing them shows:
/// shape s has catalogue record id 100 + s and authored item id 500 + s.
/// </summary>
internal sealed class LoadoutFixture
{
    /// <summary>
    /// Shape ids, which are also positions in the shape array. Hair and HairAlt share one item
    /// type, so one can stand in for the other in the same category.
    /// </summary>
    public const int Body = 1, Hair = 2, Cloth = 4, Aura = 3, HairAlt = 5, Hat = 6, Cape = 7, Boots = 8;
    public const int LineId = 5, SkinId = 11;

    public readonly Lua Settings = new();
    public readonly OutfitCatalogue Catalogue = new();
    public readonly Character Character = new() { characterId = 7, characterName = "Tess", bodyPropertyId = 1, dashPropertyId = 3 };

    public static int Record(int shape) => 100 + shape;
    public static int Authored(int shape) => 500 + shape;

    public LoadoutFixture()
    {
        // 100 colours in ten hue groups of ten; colour id i has id field i + 1, tone t is #ii000t.
        for (int i = 0; i < 100; i++)
        {
            // Integer division makes the hue groups: i = 15 gives id 16 in "group1", the one
            // colour with disableOnColorPallet set.
            var c = new ColorObject { id = i + 1, hash = "group" + i / 10, baseColor = $"#{i:D2}0000", disableOnColorPallet = i == 15 };
            for (int t = 0; t < 4; t++) c.data.Add(new OutfitColorParam { color = $"#{i:D2}000{t}" });
            Settings.colorDatabase.colorList.Add(c);
        }
        // 270 slots make index 268 valid; positions not listed below stay null, as gaps in the id
        // range.
        var shapes = new Shape?[270];
        foreach (var s in new[] { 0, Body, Hair, Aura, Cloth, HairAlt, Hat, Cape, Boots, 268 })
            shapes[s] = new Shape { id = s, hash = "shape" + s, fragmentData = { Fragment(10 + s) } };
        Settings.shapeDatabase.database = shapes.ToList();
        foreach (var s in shapes.Where(s => s != null)) AddRecord(s!.id, TypeOf(s.id));

        // Race 1 has a default outfit with its own key, "dbody", so a test can tell it from the
        // skin's "kbody". Both races offer two levels on the same line.
        Settings.raceDatabase.Add(new BodyProperty
        {
            id = 1,
            DefaultOutfit = new OutfitProperty { BodyId = 1, outfit = { Outfit(Piece(Body, "dbody")) } },
            transformationDatabase = { new TransformationObject { id = LineId, data = { new TransformationProperty(), new TransformationProperty() } } },
        });
        Settings.raceDatabase.Add(new BodyProperty { id = 4, transformationDatabase = { new TransformationObject { id = LineId, data = { new TransformationProperty(), new TransformationProperty() } } } });

        Character.characterOutfits.Add(new CharacterOutfitProperty
        {
            networkId = SkinId,
            outfitProperty = new OutfitProperty { BodyId = 1, outfit = { Outfit(Piece(Body, "kbody", 1, 2), Piece(Hair, "khair", 3, 4), Piece(Cloth, "kclot", 5)) } },
        });
        Character.transformations.Add(new CharacterTransformationLine
        {
            transformationId = LineId,
            transformations = { new CharacterTransformation { index = 0, bodyPropertyId = 1 }, new CharacterTransformation { index = 1, bodyPropertyId = 1 } },
        });
        Character.techniques.Add(new LocalTechniqueData(0, 40, 2, new List<int> { 9 }));
        Character.techniques.Add(new LocalTechniqueData(0, 41, 3, new List<int> { 8 }));
    }

    public static ItemType TypeOf(int shape) => shape switch
    {
        Body => ItemType.Body, Hair or HairAlt => ItemType.Hair, Cloth => ItemType.Cloth, Aura => ItemType.Aura,
        Hat => ItemType.Hat, Cape => ItemType.Cape, Boots => ItemType.Boots_right, 268 => ItemType.SparkPower, _ => ItemType.Undefined,
    };

    /// <summary>
    /// Settings ids 0 and 2 match the materialSettingsIndex that AddRecord derives for versions 0
    /// and 1 (v * 2), and their different presets show which one was picked.
    /// </summary>
    public static ShapeFragment Fragment(int relevance) => new()
    {
        relevance = relevance,
        rendererSettings = { new ItemRendererSettings { id = 0, paintableObject = PaintPreset.Standard(1) }, new ItemRendererSettings { id = 2, paintableObject = PaintPreset.Standard(2) } },
    };

    /// <summary>
    /// Looks up by position: an id past the end yields the first shape, and an empty slot yields
    /// null in spite of the non-null return type.
    /// </summary>
    public Shape Shape(int id) => Settings.shapeDatabase.GetDatabaseItem(id)!;

    /// <summary>
    /// Each version gets values derived from its number: version 1 has material index 2 and colours
    /// 11 and 21. Without arguments there is just version 0 at depth 0.
    /// </summary>
    public DBOutfitItem AddRecord(int shape, ItemType type, List<int>? versions = null, List<int>? depths = null)
    {
        versions ??= new List<int> { 0 };
        var record = new DBOutfitItem
        {
            id = Record(shape), itemId = Authored(shape), shapeId = shape, itemType = type,
            settings = new DBOutfitItemSettings(0, new DBItemSettings
            {
                availableVersions = new List<int>(versions),
                shapeMaps = versions.Select(v => new DBShapeMap
                {
                    id = v, materialSettingsIndex = v * 2, colors = new List<int> { 10 + v, 20 + v }, canChangeColor = true,
                    layers = { new DBLayer { layerIndex = 0, colorSettings = new DBLayerColorSettings() }, new DBLayer { layerIndex = 1, colorSettings = new DBLayerColorSettings() } },
                    defaultDepth = 0, availableDepths = depths ?? new List<int> { 0 },
                }).ToList(),
            }),
        };
        // Dropping the record with the same id first lets a test call this again for a shape to
        // replace its record instead of adding a duplicate.
        var items = Catalogue.Items.Where(i => i.id != record.id).ToList();
        items.Add(record);
        Catalogue.SetOutfitItems(items);
        return record;
    }

    /// <summary>
    /// The piece carries the authored item id, not the record id, and this constructor leaves
    /// ShapeId at -1, so the shape still has to be resolved through the catalogue.
    /// </summary>
    public static InventoryElement Piece(int shape, string key, params int[] colors)
        => new(Authored(shape), 0, TypeOf(shape), colors.ToList(), key, ItemOrigin.root, 0);

    public static BaseOutfit Outfit(params InventoryElement[] pieces) => new() { outfit = { new BaseCharacterOutfit { data = pieces.ToList() } } };

    /// <summary>
    /// The position of each technique argument becomes its slot: passing 9, 8 equips technique 9 in
    /// slot 0 and technique 8 in slot 1.
    /// </summary>
    public static DBEquippedTransformationSlot Slot(int slot, int id, int index, params int[] techniques)
        => new(slot, new DBInventoryTransformation(id, index) { equippedCharacterTechniques = techniques.Select((t, i) => new DBEquippedTechnique(i, new DBTechnique { id = t })).ToList() });

    /// <summary>
    /// The owned transformations are the same instances as those in the slots, so a change made
    /// through one is seen through the other.
    /// </summary>
    public DBCharacterData Record(params DBEquippedTransformationSlot[] slots)
    {
        var record = new DBCharacterData(SkinId, slots.ToList());
        record.character_id = Character.characterId;
        record.skins.Add(new DBSkin { skin_id = SkinId });
        foreach (var s in slots) record.transformations.Add(s.inventoryTransformation!);
        return record;
    }

    public GameController Controller(UserOutfitInventory outfits, UserAnimationInventory? animations = null)
    {
        var gc = new Kelvorn.Engine.Scene.SceneObject("game").AddComponent<GameController>();
        gc.Settings = Settings;
        gc.Catalogue = Catalogue;
        gc.Outfits = outfits;
        gc.Animations = animations;
        gc.Techniques = new Kelvorn.Game.Techniques.UserTechniqueInventory();
        return gc;
    }
}
