/*
 * Translates a character record into the ordered list the transformation inventory works with, and
 * sets up a new outfit slot from a race's default outfit. The inventories, settings, catalogue and
 * preference store can each be assigned; unassigned ones are taken from the shared instances at
 * every read. Both inventories may be absent, in which case the list is not delivered and a new
 * slot's pieces are returned without being registered.
 */
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>Builds the equipped transformation list from a server record, and registers new outfit slots.</summary>
public class CharacterManager : Singleton<CharacterManager>
{
    public const string TransformationNameKey = "transformationName";

    private UserTransformationInventory? _transformations;
    private UserOutfitInventory? _outfits;
    private Lua? _settings;
    private OutfitCatalogue? _catalogue;

    public UserTransformationInventory? Transformations { get => _transformations ?? UserTransformationInventory.Instance; set => _transformations = value; }
    public UserOutfitInventory? Outfits { get => _outfits ?? UserOutfitInventory.Instance; set => _outfits = value; }
    public Lua Settings { get => _settings ?? LookDatabases.Settings; set => _settings = value; }
    public OutfitCatalogue Catalogue { get => _catalogue ?? OutfitCatalogue.Current; set => _catalogue = value; }
    public Preferences? Store { get; set; }

    /// <summary>(id, index) per equipped slot ordered by slot id, ties in record order; the first owned transformation, or (2, 0), when none is equipped.</summary>
    public static List<NetworkTransformation> BuildTransformationList(DBCharacterData record)
    {
        // Slots without a transformation are left out before sorting, so they leave no gap: with
        // slots 3 and 1 filled, the list holds slot 1's entry, then slot 3's.
        var entries = new List<(int Id, int Index, int Slot)>();
        foreach (var s in record.equippedTransformationSlots)
            if (s?.inventoryTransformation != null) entries.Add((s.inventoryTransformation.transformation_id, s.inventoryTransformation.transformation_index, s.slot));
        if (entries.Count == 0)
        {
            var first = record.transformations.FirstOrDefault(t => t != null);
            entries.Add(first == null ? (2, 0, 0) : (first.transformation_id, first.transformation_index, 0));
        }
        // OrderBy is a stable sort: equal slot ids keep the record's order.
        return entries.OrderBy(e => e.Slot)
            .Select(e => new NetworkTransformation { transformationId = e.Id, transformationIndex = e.Index })
            .ToList();
    }

    public void ConfigureCharacterTransformation(DBCharacterData record) => Transformations?.SetTransformations(BuildTransformationList(record));

    /// <summary>
    /// Replaces the list with one entry per stored outfit, all with transformation id 1 and the
    /// outfit's position as index. Three outfits give (1, 0), (1, 1) and (1, 2). Without an outfit
    /// inventory the current list stays.
    /// </summary>
    public void SynchonizeCustomizationTransformations()
    {
        var outfits = Outfits;
        if (outfits == null) return;
        var list = new List<NetworkTransformation>();
        for (int i = 0; i < outfits.InventoryData.Count; i++) list.Add(new NetworkTransformation { transformationId = 1, transformationIndex = i });
        Transformations?.SetTransformations(list);
    }

    public (int BodyId, List<InventoryElement> Pieces) CreateAndRegisteSlot(int slot, int bodyId, int transformationId, int transformationIndex, string? slotName)
    {
        // A null or empty name writes nothing, so a name stored earlier under this key remains.
        if (!string.IsNullOrEmpty(slotName)) (Store ?? Host.Preferences).SetString(TransformationNameKey + slot + transformationIndex, slotName);
        var race = Settings.GetRace(bodyId);
        // An unknown race gives an empty outfit instead of failing, and that empty outfit is still
        // registered below.
        var pieces = race == null ? new List<InventoryElement>() : race.DefaultOutfit.GetConvertedOufit(Catalogue.RecordIdOf);
        var outfits = Outfits;
        return outfits == null ? (bodyId, pieces) : outfits.UpdateInventory(transformationId, transformationIndex, bodyId, pieces);
    }
}
