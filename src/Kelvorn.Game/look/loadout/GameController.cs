/*
 * Rebuilds a character's look from its server record and authored definition. ConfigureCharacter
 * runs the whole path: techniques, selected slot, animations, then outfits. Each equipped
 * transformation goes through BuildSlotOutfit, which collects pieces in one list and passes it
 * through steps that edit it in place: base outfit, player customization, level rules, sparks,
 * then shapes, versions and colours. The order matters, because the shape step sets the ShapeId
 * that the version and colour steps read. Separately, the public Convert and SetShapes prepare
 * editable items from the catalogue.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Techniques;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>
/// Turns a character's server record and its authored definition into the look inventories: technique
/// sets, the selected slot, animation choices and every equipped transformation's outfit. Each call
/// replaces what was there; nothing is merged and nothing is written to the preference store.
/// </summary>
public class GameController : Singleton<GameController>
{
    public const int SparkItemId = 268;
    public const int SparkColorId = 87;
    public const string TechniqueOrigin = "B";

    /// <summary>The level sparks: version k for character level k + 1, the last version above that.</summary>
    public BaseOutfit additionalSpark = new();

    /// <summary>
    /// Assigned values take precedence; while one of these is null, its property reads the shared
    /// instance at each access, so a later change of that instance is picked up.
    /// </summary>
    private Lua? _settings;
    private OutfitCatalogue? _catalogue;
    private UserOutfitInventory? _outfits;
    private UserAnimationInventory? _animations;
    private UserTechniqueInventory? _techniques;

    public Lua Settings { get => _settings ?? LookDatabases.Settings; set => _settings = value; }
    public OutfitCatalogue Catalogue { get => _catalogue ?? OutfitCatalogue.Current; set => _catalogue = value; }
    public UserOutfitInventory? Outfits { get => _outfits ?? UserOutfitInventory.Instance; set => _outfits = value; }
    public UserAnimationInventory? Animations { get => _animations ?? UserAnimationInventory.Instance; set => _animations = value; }
    public UserTechniqueInventory Techniques { get => _techniques ?? UserTechniqueInventory.Instance; set => _techniques = value; }

    /// <summary>Where the selected slot goes; the global holder's copy in the running game.</summary>
    public UserData UserData { get; set; } = new();

    private ShapeDatabase Shapes => Settings.shapeDatabase;

    public void ConfigureCharacter(FighterCharacter character, DBCharacterData? record)
    {
        ConfigureCharacterTechniques(character, record);
        int level = record?.statistics?.level ?? 0;
        // Race, alignment, essence and vocation are set to 1 here and are not read from the
        // record; the level is 0 when the record has no statistics.
        UserData.SelectSlot(new CustomCharacter(character.characterId, character.characterName, "", 1, 1, 1, 1, level, character.dashPropertyId));
        Animations?.InjectSettings(character.animationSettings);
        ConfigureCharacterOutfits(character, record);
    }

    public void ConfigureCharacterTechniques(FighterCharacter character, DBCharacterData? record)
    {
        // Cleared before the null check, so a missing record leaves no techniques of the previous
        // character behind.
        Techniques.Dispose();
        if (record == null) return;
        foreach (var slot in record.equippedTransformationSlots)
        {
            var inv = slot?.inventoryTransformation;
            if (inv == null) continue;
            // The equipped slot supplies only the ids; the techniques are read from the owned
            // transformation with that id and index. A slot whose transformation is not owned is
            // skipped.
            var owned = record.GetTransformation(inv.transformation_id, inv.transformation_index);
            if (owned == null) continue;
            var list = new List<LocalTechniqueData>();
            foreach (var equipped in owned.equippedCharacterTechniques)
            {
                if (equipped?.technique == null) continue;
                // The record decides which techniques sit in which slot, the authored definition
                // supplies renderer version and colours. A technique the character's definition
                // lacks is left out.
                var authored = character.GetLocalTechniqueData(equipped.technique.id);
                if (authored == null) continue;
                list.Add(new LocalTechniqueData(equipped.slot, equipped.technique.id, authored.rendererVersion, authored.colors));
            }
            // Also called with an empty list, so an owned transformation without usable techniques
            // is still registered.
            Techniques.SetTechniques(list, inv.transformation_id, inv.transformation_index, TechniqueOrigin);
        }
    }

    public void ConfigureCharacterOutfits(FighterCharacter character, DBCharacterData? record)
    {
        var result = new List<(int, int, int, List<InventoryElement>)>();
        if (record != null)
            foreach (var slot in record.equippedTransformationSlots)
            {
                var inv = slot?.inventoryTransformation;
                if (inv == null) continue;
                var outfit = BuildSlotOutfit(character, record, inv.transformation_id, inv.transformation_index);
                if (outfit != null) result.Add(outfit.Value);
            }
        // Inserted even when the list is empty, as it is for a null record, so the inventory does
        // not keep an earlier character's outfits.
        Outfits?.InsertInventory(result);
    }

    /// <summary>The outfit of one equipped transformation: (line id, level index, body, pieces); null when the character lacks the line.</summary>
    public (int TransformationId, int TransformationIndex, int BodyId, List<InventoryElement> Pieces)? BuildSlotOutfit(FighterCharacter character, DBCharacterData record, int transformationId, int transformationIndex)
    {
        var line = character.GetTransformationLine(transformationId);
        if (line == null || line.transformations.Count == 0)
        {
            Log.Write($"[GameController] Character {character.characterId} has no transformation line {transformationId}; slot left out.");
            return null;
        }
        // An index no level has falls back to the first level, so id and index are read back from
        // what was found. With levels 0 to 2, a request for 7 builds and returns index 0.
        var level = line.GetTransformation(transformationIndex);
        int id = line.transformationId, index = level.index, body = level.bodyPropertyId;
        var rules = GetRules(body, id, index);

        // The rules run after the player's customization, so a level can remove or replace pieces
        // the player added.
        var pieces = BasePieces(character, record, line, level, transformationIndex);
        ApplySkinCustomization(record, body, pieces);
        ConfigureOutfit(rules, pieces);

        // Added after the level rules, so they cannot remove it. Its shape id is given here
        // because the catalogue may have no record for the item.
        if (record.GetTrainingsInventories(AttributeType.Power) != null)
            pieces.Add(new InventoryElement(SparkItemId, 0, 0, ItemType.SparkPower, new List<int> { SparkColorId }, ItemOrigin.root, 0, SparkItemId) { key = OutfitKeys.NewKey(pieces) });
        int characterLevel = record.statistics?.level ?? 0;
        // Level 1 asks for version 0; the guard keeps level 0 from asking for -1. Each spark is
        // copied because the steps below write ids, versions and colours into the pieces, and the
        // shared template must not change.
        if (characterLevel > 0 && additionalSpark.outfit.Count > 0)
            foreach (var p in additionalSpark.GetSingleOrLast(characterLevel - 1)) pieces.Add(new InventoryElement(p) { Origin = p.Origin, overrideColorBytransformation = p.overrideColorBytransformation });

        // This step fixes each piece's ShapeId and drops pieces that cannot be drawn; the next
        // three look their shapes up by that id, so it has to come first.
        CheckForOverrideElements(pieces, id, index);
        OverrideShapeIfShapeEquipped(pieces);
        ConfigureShapeVersion(pieces, id, index);
        ConfigureShapeColors(pieces, id, index);
        return (id, index, body, pieces);
    }

    /// <summary>The level rules through the body's race: its transformation for the id and that transformation's entry for the index.</summary>
    public TransformationProperty? GetRules(int bodyId, int transformationId, int index)
    {
        var race = Settings.GetRace(bodyId);
        // GetTransformation falls back to the first entry and would fail on an empty list, so that
        // case returns null here, as an unknown race does. ConfigureOutfit takes null as no rules.
        if (race == null || race.transformationDatabase.Count == 0) return null;
        return race.GetTransformation(transformationId).GetMultipler(index);
    }

    private List<InventoryElement> Convert(OutfitProperty outfit) => outfit.GetConvertedOufit(Catalogue.RecordIdOf);

    /// <summary>The converted outfit of the character's skin with that network id; empty when it has none.</summary>
    public List<InventoryElement> GetOufit(FighterCharacter character, int skinId)
    {
        var skin = character.GetCharacterOutfitProperty(skinId);
        if (skin == null)
        {
            Log.Write($"[GameController] Character {character.characterId} has no skin {skinId}; outfit left empty.");
            return new List<InventoryElement>();
        }
        return Convert(skin.outfitProperty);
    }

    /// <summary>
    /// Picks the starting pieces from the most specific source: the level's override for the skin,
    /// the character's own skin if the body is the same, then an earlier level's override drawn for
    /// this body. With none of these the outfit starts empty.
    /// </summary>
    private List<InventoryElement> BasePieces(FighterCharacter character, DBCharacterData record, CharacterTransformationLine line, CharacterTransformation level, int slotIndex)
    {
        var own = level.GetOverrideOutfit(record.skin_id);
        if (own != null) return Convert(own);
        if (level.bodyPropertyId == character.bodyPropertyId) return GetOufit(character, record.skin_id);
        // Walks list positions downwards: a slot index of 3 tries 3, 2, 1, 0. Positions past the
        // end give null and are passed over.
        for (int p = slotIndex; p >= 0; p--)
        {
            var earlier = line.GetTransformationByPlacement(p);
            var outfit = earlier?.GetOverrideOutfit(record.skin_id);
            // The body has to match because the same item has a different drawing per body.
            if (outfit != null && outfit.BodyId == level.bodyPropertyId) return Convert(outfit);
        }
        return new List<InventoryElement>();
    }

    /// <summary>
    /// Lays the player's saved changes for the worn skin over the base pieces: matching keys are
    /// replaced, the rest is added, and removed keys are taken out last.
    /// </summary>
    private void ApplySkinCustomization(DBCharacterData record, int body, List<InventoryElement> pieces)
    {
        var equipped = record.GetSkin(record.skin_id)?.customizationInventories?.equippedItems;
        var mod = equipped?.data;
        if (equipped == null || mod == null) return;
        var additional = mod.additionalElements?.Where(e => e != null).ToList() ?? new List<InventoryElement>();

        // Keys are collected first and removed afterwards, so several base pieces sharing a key
        // all go. With base keys a and b and an added piece keyed b, only a stays and the added b
        // joins it. Pieces without a key are never replaced.
        var replaced = new List<string>();
        for (int i = pieces.Count - 1; i >= 0; i--)
            for (int j = additional.Count - 1; j >= 0; j--)
                if (pieces[i].key != null && pieces[i].key == additional[j].key) { if (!replaced.Contains(pieces[i].key!)) replaced.Add(pieces[i].key!); break; }
        pieces.RemoveAll(p => p.key != null && replaced.Contains(p.key));

        // Copies are worn, so the later steps do not write into the player's record.
        var copies = additional.Select(e => new InventoryElement(e)).ToList();
        // Saved pieces belong to the body they were chosen on. For another body their ids are
        // translated, and those without a counterpart are dropped.
        if (equipped.bodyId != body) copies = ConfigureRelativeItems(copies, equipped.bodyId, body);
        pieces.AddRange(copies);

        // Comes after the additions, so a key listed as removed also takes out a piece that was
        // just added. The inner loop runs backwards because RemoveAt shifts the later pieces.
        if (mod.removedElements != null)
            foreach (var key in mod.removedElements)
                for (int i = pieces.Count - 1; i >= 0; i--)
                    if (pieces[i].key == key) pieces.RemoveAt(i);
    }

    /// <summary>
    /// Applies a level's rules in place, removals before additions, so a rule may clear a type and
    /// then add its own piece of that type.
    /// </summary>
    public void ConfigureOutfit(TransformationProperty? rules, List<InventoryElement> pieces)
    {
        if (rules == null) return;
        // A piece goes when its type is listed and its item id is not among that entry's
        // exceptions. The break is needed because index i no longer names the removed piece.
        if (rules.removibleElements.Count > 0)
            for (int i = pieces.Count - 1; i >= 0; i--)
                foreach (var r in rules.removibleElements)
                    if (r.type == pieces[i].Type && !r.ignoreItemsId.Contains(pieces[i].ItemId)) { pieces.RemoveAt(i); break; }
        foreach (var a in rules.additionalElements)
        {
            // The added piece becomes the only one of its type. As this runs before the colour
            // lookup, a rule that borrows from its own type finds nothing and keeps its own
            // colours.
            pieces.RemoveAll(p => p.Type == a.type);
            var colors = a.colorData;
            if (a.PaintableType == PaintableType.BasedOnAnotherElement)
            {
                // Searches the list as it stands now, so a rule can take colours from a piece an
                // earlier rule added. If the type is not worn, the authored colours remain.
                var worn = pieces.Find(p => p.Type == a.PaintableItemType);
                if (worn != null) colors = worn.ColorData;
            }
            // The colour list is copied so that the piece shares it neither with the rule nor with
            // the worn piece.
            pieces.Add(new InventoryElement(a.itemId, 0, a.type, new List<int>(colors), OutfitKeys.NewKey(pieces), ItemOrigin.root, 0));
        }
    }

    /// <summary>
    /// Returns new pieces with the ids of the other body and the same keys, in the same order; the
    /// input is left unchanged and pieces without a counterpart are missing from the result.
    /// </summary>
    public List<InventoryElement> ConfigureRelativeItems(List<InventoryElement> pieces, int baseBody, int relativeBody)
    {
        var result = new List<InventoryElement>(pieces.Count);
        foreach (var p in pieces)
        {
            var to = GetRelativeItemId(p.ItemId, baseBody, relativeBody);
            if (to == null) continue;
            result.Add(new InventoryElement(p) { ItemId = to.Value, key = p.key });
        }
        return result;
    }

    /// <summary>
    /// Tries the pair as stored from body1 to body2, then the pair stored the other way round, read
    /// in reverse. One stored direction therefore serves both; null when neither has the item.
    /// </summary>
    public int? GetRelativeItemId(int itemId, int body1, int body2)
    {
        var db = Settings.relativeItemsDatabase;
        return db.GetRelativeItem(body1, body2, itemId) ?? db.GetReverseRelativeItem(body2, body1, itemId);
    }

    /// <summary>
    /// Null is logged and returned, and callers then leave that piece as it is.
    /// </summary>
    private Shape? ShapeOrLog(int shapeId, InventoryElement piece)
    {
        var shape = Shapes.GetDatabaseItem(shapeId);
        if (shape == null) Log.Write("Error: item is null: " + piece.ItemId);
        return shape;
    }

    /// <summary>
    /// Gives each piece the shape of its catalogue record for the transformation. A replacement shape's
    /// id is also written into ItemId, the record id field, as the servers' outfit values expect.
    /// </summary>
    public void CheckForOverrideElements(List<InventoryElement> pieces, int transformationId, int transformationIndex)
    {
        // Runs backwards because pieces may be removed on the way.
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            var record = Catalogue.GetOutfitItem(piece.ItemId);
            if (record == null)
            {
                // A piece the catalogue lacks keeps a shape it already names (the power spark); without one it
                // would be drawn as the first shape, so it is left out.
                if (piece.ShapeId >= 0) continue;
                Log.Write($"[GameController] Item {piece.ItemId} is not in the catalogue; piece left out.");
                pieces.RemoveAt(i);
                continue;
            }
            var shape = ShapeOrLog(record.shapeId, piece);
            if (shape == null) continue;
            int s = shape.GetShapeId(transformationId, transformationIndex);
            // ItemId changes only for a replacement. For a piece of record 40 with shape 12, no
            // replacement gives ItemId 40 and ShapeId 12, while replacement 15 sets both to 15.
            // After this step ItemId may no longer be a record id.
            if (s != shape.id) piece.ItemId = s;
            piece.ShapeId = s;
        }
    }

    /// <summary>Swaps ItemId when a named shape is worn. Later rules and the fighter read ShapeId, so only the menus' preview shows the swap.</summary>
    public void OverrideShapeIfShapeEquipped(List<InventoryElement> pieces)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var shape = ShapeOrLog(pieces[i].ShapeId, pieces[i]);
            if (shape == null) continue;
            // Compares ItemId values, which earlier turns of this loop may already have swapped.
            // If several settings match, the last one decides.
            foreach (var o in shape.overrideShapeIfShapeEquippedSettings)
                if (pieces.Exists(p => p.ItemId == o.equippedShapeId)) pieces[i].ItemId = o.overrideShapeId;
        }
    }

    public void ConfigureShapeVersion(List<InventoryElement> pieces, int transformationId, int transformationIndex)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            var shape = ShapeOrLog(piece.ShapeId, piece);
            if (shape == null) continue;
            // Looked up by shape id, because ItemId may have been overwritten with a replacement
            // shape's id by now.
            var record = Catalogue.GetOutfitItemByShapeId(shape.id);
            foreach (var f in shape.fragmentData)
            {
                var o = f.GetOverrideRendererVersionOnTransformationElement(transformationId, transformationIndex);
                // Fragments without an override leave the piece alone; if several have one, the
                // last fragment's version and material stay.
                if (o == null) continue;
                int version = o.targetVersion, material = 0;
                // A missing record or shape map does not stop the version change; the material
                // then falls back to 0.
                var map = record?.settings?.itemSettings?.GetShapeMap(version);
                if (map != null) material = map.materialSettingsIndex;
                else Log.Write($"[GameController] No shape map for shape {shape.id} version {version}; material 0.");
                piece.ItemVersion = version;
                piece.materialIndex = material;
            }
        }
    }

    public void ConfigureShapeColors(List<InventoryElement> pieces, int transformationId, int transformationIndex)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            var shape = ShapeOrLog(piece.ShapeId, piece);
            if (shape == null) continue;
            foreach (var f in shape.fragmentData)
            {
                var o = f.GetTransformationElement(transformationId, transformationIndex);
                // Overrides build up: each fragment's works on the colours left by the one before.
                // The piece receives a new list, so a list it shared with a rule or record is not
                // altered.
                if (o != null) piece.ColorData = ApplyColorOverride(piece.ColorData, o);
            }
        }
    }

    /// <summary>
    /// A new list with the override's settings applied. A list shorter than the override's palette is
    /// padded with d entries of value d (d = entries missing), not 0: saved outfits and other clients
    /// carry lists padded that way, so the value is kept. Settings naming a position outside either list are skipped.
    /// </summary>
    public static List<int> ApplyColorOverride(List<int>? colors, OverrideColorSettings o)
    {
        // Works on a copy, and null counts as an empty list.
        var list = new List<int>(colors ?? new List<int>());
        if (list.Count < o.colors.Count)
        {
            // The count is taken before the loop and stays fixed. Colours [7] with a palette of
            // four give d = 3 and the list [7, 3, 3, 3].
            int d = o.colors.Count - list.Count;
            for (int k = 0; k < d; k++) list.Add(d);
        }
        foreach (var s in o.settings)
        {
            // The unsigned casts reject negative positions together with those past the end.
            if ((uint)s.overrideColorIndex >= (uint)list.Count || (uint)s.color >= (uint)o.colors.Count)
            {
                Log.Write($"[GameController] Colour override ({s.overrideColorIndex}, {s.color}) is outside the lists; skipped.");
                continue;
            }
            // The setting's color is a position in the palette, not a colour id: with palette [40,
            // 41], the setting (0, 1) writes 41 to position 0.
            list[s.overrideColorIndex] = o.colors[s.color];
        }
        return list;
    }

    /// <summary>Editable items for the editors: catalogue records with the entries' overrides applied and their colours per version.</summary>
    public List<OutfitItem> Convert(IEnumerable<IOverrideOutfitItemData> entries, List<InventoryElement> equipped, List<InventoryElement> defaults)
    {
        var result = new List<OutfitItem>();
        foreach (var entry in entries)
        {
            // Entries without a catalogue record are logged and skipped, so the result can be
            // shorter than the input.
            var record = Catalogue.GetOutfitItem(entry.ItemId);
            if (record == null)
            {
                Log.Write("Fatal error: item can't be null");
                continue;
            }
            int version = record.settings?.itemVersion ?? 0;
            // The overrides below are written into this copy, which keeps them out of the
            // catalogue's record; missing settings give a blank copy.
            var copy = record.settings?.itemSettings == null ? new DBItemSettings() : new DBItemSettings(record.settings.itemSettings);
            var overrides = entry.Settings;
            if (overrides != null)
            {
                // An override version of -1 means the record's version stays.
                if (overrides.overrideItemVersion != -1) version = overrides.overrideItemVersion;
                foreach (var v in copy.availableVersions)
                {
                    var om = overrides.GetOverrideShapeMap(v);
                    var map = copy.shapeMaps.Find(m => m.id == v);
                    // Both the override and a map with exactly this version's id are needed;
                    // otherwise the version keeps its catalogue settings.
                    if (om == null || map == null) continue;
                    map.canChangeColor = om.overrideCanChangeColor;
                    foreach (var ol in om.overrideLayers)
                    {
                        var layer = map.GetDBLayer(ol.layerIndex);
                        if (layer == null || ol.colorSettings == null) continue;
                        layer.colorSettings ??= new DBLayerColorSettings();
                        // For each of these four lists, null keeps the catalogue's value, while an
                        // empty list replaces it. The lists are copied so the entry's override is
                        // not shared.
                        if (ol.colorSettings.allowedColors != null) layer.colorSettings.allowedColors = new(ol.colorSettings.allowedColors);
                        if (ol.colorSettings.exceptColors != null) layer.colorSettings.exceptColors = new(ol.colorSettings.exceptColors);
                        if (ol.colorSettings.allowedCategories != null) layer.colorSettings.allowedCategories = new(ol.colorSettings.allowedCategories);
                        if (ol.colorSettings.exceptCategories != null) layer.colorSettings.exceptCategories = new(ol.colorSettings.exceptCategories);
                    }
                }
            }
            Log.Write(string.Format("<color=green>{0} </color>", record.itemId));
            var item = new OutfitItem(record, record.id, new DBOutfitItemSettings(version, copy), record.optionalOutfitItems);
            foreach (var v in copy.availableVersions)
            {
                // Base colours come from the default piece of the same item and version, else from
                // the map with that id, else from whatever GetShapeMap returns, else they are
                // empty.
                var def = defaults.Find(p => p.ItemId == record.id && p.ItemVersion == v);
                var baseColors = def != null ? new List<int>(def.ColorData) : new List<int>(copy.shapeMaps.Find(m => m.id == v)?.colors ?? copy.GetShapeMap(v)?.colors ?? new List<int>());
                var om = overrides?.GetOverrideShapeMap(v);
                // A non-empty override beats all of those sources; an empty one is ignored.
                if (om?.overrideColors is { Count: > 0 }) baseColors = new List<int>(om.overrideColors);
                // Worn colours count only for the same item and version. Otherwise the item starts
                // from a second copy of the base colours, so editing the current colours leaves
                // the base list intact.
                var worn = equipped.Find(p => p.ItemId == record.id && p.ItemVersion == v);
                item.Colors.Add(new OutfitItem.VersionColors(v, baseColors, worn != null ? new List<int>(worn.ColorData) : new List<int>(baseColors)));
            }
            result.Add(item);
        }
        return result;
    }

    /// <summary>
    /// Fills in each item's shape from its record's shape id; items without a record keep the shape
    /// they have.
    /// </summary>
    public void SetShapes(List<OutfitItem> items)
    {
        foreach (var item in items)
            if (item.DBOutfitItem != null) item.shape = Shapes.GetDatabaseItem(item.DBOutfitItem.shapeId);
    }
}
