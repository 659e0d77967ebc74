/*
 * Handles what a player does with owned or purchasable characters: buying, equipping, unlocking
 * storages and spending attribute points. Map binds the routes. A typical handler reads its
 * fields, loads the offer from the seed or the CharacterRecord through UserStore, checks the
 * rules, changes the record in memory and then calls SaveCharacter, so a refusal thrown on the way
 * never reaches the save. Payment comes before the grant. Equipped transformation slots hold
 * copies of the owned steps, so code that edits a step must call SyncSlots before saving.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Characters, techniques, transformations, storages and attribute points.</summary>
public static class CharacterEndpoints
{
    /// <summary>
    /// Slots are numbered from 1, so 1 to 6 are valid. Technique slots belong to one owned
    /// transformation step, not to the character as a whole.
    /// </summary>
    public const int TechniqueSlots = 6;
    /// <summary>
    /// Valid slots are 1 to 3, and these are kept on the character itself.
    /// </summary>
    public const int TransformationSlots = 3;

    public static void Map(ApiRouter r)
    {
        r.Get("character/getCharacterPrices", CharacterPrices);
        r.Post("character/purchaseCharacter", PurchaseCharacter);
        r.Post("character/purchaseCharacterUsingCard", PurchaseCharacterUsingCard);
        r.Get("character/getCharacterTechniquePrices", TechniquePrices);
        r.Post("character/equipCharacterTechniques", EquipTechniques);
        r.Post("character/purchaseCharacterTechnique", PurchaseTechnique);
        r.Post("character/equipCharacterTransformations", EquipTransformations);
        r.Post("character/enableTransformation", EnableTransformation);
        r.Get("character/getTransformationPrices", TransformationPrices);
        r.Post("character/purchaseTransformationNew", c => PurchaseTransformation(c, cards: false));
        r.Post("character/purchaseTransformationUsingCards", c => PurchaseTransformation(c, cards: true));
        r.Get("character/getCharacterTransformations", c =>
            new JObject { ["transformations"] = Json.From(UserStore.RequireCharacter(c, c.Fields.Int("character_id")).TransformationInventories) });
        r.Post("character/equipTransformation", EquipTransformation);
        r.Post("character/equipCharacter", EquipCharacter);
        r.Post("character/requestUnlockCharacterStorage", UnlockStorage);
        r.Get("character/characterPointsHome", PointsHome);
        r.Post("character/distributeCharacterPoints", DistributePoints);
    }

    /// <summary>
    /// A missing card price gives an empty array, not null, so the reply field is a list of either
    /// no entries or one.
    /// </summary>
    private static JArray CardPrices(int characterId, SeedData.CardPrice? price)
    {
        var a = new JArray();
        if (price != null) a.Add(new JObject { ["character_id"] = characterId, ["character_cards_id"] = price.CardId, ["price"] = price.Price });
        return a;
    }

    private static object CharacterPrices(ApiContext c)
    {
        var offer = UserStore.RequireOffer(c, c.Fields.Int("character_id"));
        return new JObject { ["character_id"] = offer.Id, ["prices"] = UserStore.Prices(offer.Prices), ["card_prices"] = CardPrices(offer.Id, offer.CardPrice) };
    }

    /// <summary>
    /// Shared gate of both character purchases: the offer must exist, the character must not be
    /// owned yet, and the level must reach MinLevel. The level is the one from
    /// UserStore.Statistics, since the character has no record of its own yet.
    /// </summary>
    private static SeedData.CharacterOffer CheckBuyable(ApiContext c, int characterId)
    {
        var offer = UserStore.RequireOffer(c, characterId);
        if (UserStore.Character(c, characterId) != null) throw ApiException.Validation("character_id", UserStore.CodeAlreadyOwned, "Character already owned.");
        if (UserStore.Statistics(c).Level < offer.MinLevel) throw ApiException.Validation("character_id", UserStore.CodeLevelTooLow, "Level too low.");
        return offer;
    }

    private static object PurchaseCharacter(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        int coinId = c.Fields.Int("coin_id");
        var offer = CheckBuyable(c, characterId);
        // An empty price list means the character cannot be had for coins, unlike techniques and
        // transformation steps, where it means free.
        if (offer.Prices.Count == 0) throw ApiException.Validation("character_id", UserStore.CodeNotAvailable, "Not for sale.");
        // Pay throws when the coins fall short, so it has to run before the grant.
        UserStore.Pay(c, offer.Prices, coinId);
        UserStore.GrantCharacter(c, characterId);
        return new JObject { ["characters"] = UserStore.CharactersJson(c), ["coins"] = UserStore.Coins(c) };
    }

    private static object PurchaseCharacterUsingCard(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        var offer = CheckBuyable(c, characterId);
        // The cards are spent first, so a refusal thrown here leaves the character ungranted.
        UserStore.SpendCards(c, offer.CardPrice);
        UserStore.GrantCharacter(c, characterId);
        return new JObject { ["inventory_characters"] = UserStore.CharactersJson(c), ["inventory_cards"] = UserStore.Cards(c) };
    }

    /// <summary>
    /// Looks only among the techniques of this character's offer, so an id offered for another
    /// character alone is refused as unknown.
    /// </summary>
    private static SeedData.TechniqueOffer TechniqueOffer(ApiContext c, int characterId, int techniqueId)
        => UserStore.RequireOffer(c, characterId).Techniques.Find(t => t.TechniqueId == techniqueId)
           ?? throw ApiException.Validation("technique_id", UserStore.CodeNotAvailable, "Unknown technique.");

    private static object TechniquePrices(ApiContext c)
    {
        var offer = TechniqueOffer(c, c.Fields.Int("character_id"), c.Fields.Int("technique_id"));
        return new JObject { ["technique_id"] = offer.TechniqueId, ["prices"] = UserStore.Prices(offer.Prices) };
    }

    private static object PurchaseTechnique(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        int techniqueId = c.Fields.Int("technique_id");
        int coinId = c.Fields.Int("coin_id");
        var offer = TechniqueOffer(c, characterId, techniqueId);
        var character = UserStore.RequireCharacter(c, characterId);
        if (character.HasTechnique(techniqueId)) throw ApiException.Validation("technique_id", UserStore.CodeAlreadyOwned, "Technique already owned.");
        // With no prices listed the technique is free and coin_id goes unused, though the request
        // must still carry it.
        if (offer.Prices.Count > 0) UserStore.Pay(c, offer.Prices, coinId);
        // The purchase is recorded in two lists. The second may already hold the id, so it is
        // tested first to avoid a double entry.
        character.UnlockedCharacterTechniques.Add(new CharacterRecord.TechniqueRef { TechniqueId = techniqueId });
        if (!character.CharacterTechniques.Exists(t => t.TechniqueId == techniqueId))
            character.CharacterTechniques.Add(new CharacterRecord.TechniqueRef { TechniqueId = techniqueId });
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character"] = Json.From(character), ["coins"] = UserStore.Coins(c) };
    }

    /// <summary>
    /// Body of an equip request. The lists start empty, but an explicit JSON null can replace them,
    /// which is why the handler falls back with ?? new().
    /// </summary>
    private sealed class TechniqueRaw
    {
        public int CharacterId { get; set; }
        public int InventoryTransformationId { get; set; }
        public List<SlotTechnique> EquipTechniques { get; set; } = new();
        public List<SlotOnly> UnequipTechniques { get; set; } = new();
    }

    private sealed class SlotTechnique { public int TechniqueId { get; set; } public int SlotId { get; set; } }

    private sealed class SlotOnly { public int SlotId { get; set; } }

    private static object EquipTechniques(ApiContext c)
    {
        var raw = c.Fields.Body<TechniqueRaw>();
        var character = UserStore.RequireCharacter(c, raw.CharacterId);
        // The step is found by its own inventory id, because each owned step carries its own set
        // of equipped techniques.
        var step = character.TransformationInventories.Find(t => t.Id == raw.InventoryTransformationId)
                   ?? throw ApiException.Validation("inventory_transformation_id", UserStore.CodeNotOwned, "Transformation not owned.");
        // Removals run before additions, so one request can free a slot and fill it again.
        // Clearing an empty slot changes nothing.
        foreach (var u in raw.UnequipTechniques ?? new())
        {
            if (u.SlotId is < 1 or > TechniqueSlots) throw ApiException.Validation("slot_id", 1, "Unknown slot.");
            step.EquippedTechniques.RemoveAll(e => e.Slot == u.SlotId);
        }
        foreach (var e in raw.EquipTechniques ?? new())
        {
            if (e.SlotId is < 1 or > TechniqueSlots) throw ApiException.Validation("slot_id", 1, "Unknown slot.");
            if (!character.HasTechnique(e.TechniqueId)) throw ApiException.Validation("technique_id", UserStore.CodeNotOwned, "Technique not owned.");
            // Drops both the slot's present occupant and any other place of this technique, so
            // neither appears twice. With technique 7 in slot 1 and 9 in slot 3, equipping 7 into
            // slot 3 removes both entries and adds one, leaving slot 1 empty.
            step.EquippedTechniques.RemoveAll(x => x.Slot == e.SlotId || (int?)x.Technique?["id"] == e.TechniqueId);
            step.EquippedTechniques.Add(new CharacterRecord.EquippedTechnique { Slot = e.SlotId, Technique = c.Seed.Technique(e.TechniqueId)?.DeepClone() });
        }
        step.EquippedTechniques.Sort((a, b) => a.Slot.CompareTo(b.Slot));
        // Needed before the save: without it, an equipped copy of this step would be stored with
        // its old techniques.
        SyncSlots(character);
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character"] = Json.From(character) };
    }

    /// <summary>
    /// Body of a transformation equip request; its lists can also arrive as null, and the handler
    /// then treats them as empty.
    /// </summary>
    private sealed class TransformationRaw
    {
        public int CharacterId { get; set; }
        public List<SlotTransformation> EquippedTransformations { get; set; } = new();
        public List<SlotOnly> UnequipTransformations { get; set; } = new();
    }

    private sealed class SlotTransformation { public int TransformationId { get; set; } public int TransformationIndex { get; set; } public int SlotId { get; set; } }

    private static object EquipTransformations(ApiContext c)
    {
        var raw = c.Fields.Body<TransformationRaw>();
        var character = UserStore.RequireCharacter(c, raw.CharacterId);
        foreach (var u in raw.UnequipTransformations ?? new())
        {
            if (u.SlotId is < 1 or > TransformationSlots) throw ApiException.Validation("slot_id", 1, "Unknown slot.");
            character.EquippedSlotsTransformations.RemoveAll(s => s.Slot == u.SlotId);
        }
        foreach (var e in raw.EquippedTransformations ?? new())
        {
            if (e.SlotId is < 1 or > TransformationSlots) throw ApiException.Validation("slot_id", 1, "Unknown slot.");
            // The client names a step by transformation id and index; the record returned supplies
            // the inventory id used below to spot duplicates.
            var step = character.GetTransformation(e.TransformationId, e.TransformationIndex)
                       ?? throw ApiException.Validation("transformation_id", UserStore.CodeNotOwned, "Transformation not owned.");
            // Removing by slot and by step id keeps one step per slot and one slot per step.
            // Moving a step from slot 1 to slot 2 therefore empties slot 1.
            character.EquippedSlotsTransformations.RemoveAll(s => s.Slot == e.SlotId || s.TransformationInventory?.Id == step.Id);
            character.EquippedSlotsTransformations.Add(new CharacterRecord.EquippedSlot { Slot = e.SlotId, TransformationInventory = UserStore.CloneStep(step) });
        }
        // Tested after both loops, so only the final state counts: a request may unequip
        // everything as long as it also equips something. The throw comes before the save.
        if (character.EquippedSlotsTransformations.Count == 0) throw ApiException.Validation("slot_id", 2, "One transformation must stay equipped.");
        character.EquippedSlotsTransformations.Sort((a, b) => a.Slot.CompareTo(b.Slot));
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character"] = Json.From(character) };
    }

    /// <summary>Slots hold copies of the owned steps; refresh them after a step changed.</summary>
    private static void SyncSlots(CharacterRecord character)
    {
        foreach (var slot in character.EquippedSlotsTransformations)
        {
            // Matches by inventory id. A slot that is empty, or whose step is not among the owned
            // ones, is left as it stands.
            var step = slot.TransformationInventory == null ? null : character.TransformationInventories.Find(t => t.Id == slot.TransformationInventory.Id);
            if (step != null) slot.TransformationInventory = UserStore.CloneStep(step);
        }
    }

    private static object EnableTransformation(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        var step = character.GetTransformation(c.Fields.Int("transformation_id"), c.Fields.Int("transformation_index"))
                   ?? throw ApiException.Validation("transformation_id", UserStore.CodeNotOwned, "Transformation not owned.");
        // The call is a toggle, and only switching off can be refused. With two steps enabled, one
        // may be disabled; with one enabled the count is 1 and the request fails. Enabling a
        // disabled step skips this rule.
        if (step.Enabled && character.TransformationInventories.Count(t => t.Enabled) <= 1)
            throw ApiException.Validation("transformation_index", 2, "At least one step stays enabled.");
        // The step is changed first and then copied into the slots, so both hold the same flag
        // when saved.
        step.Enabled = !step.Enabled;
        SyncSlots(character);
        UserStore.SaveCharacter(c, character);
        return new JObject { ["transformations"] = Json.From(character.TransformationInventories) };
    }

    // A step's refusals carry the codes its buyers read: 1 not sold in that currency, 2 the step before it first, 3 not enough coins.
    /// <summary>Refusals of a step purchase: each has its own code, so the player is told the right one.</summary>
    public const int StepPreviousFirst = 2, StepNotEnough = 3, StepAlreadyOwned = 4;

    /// <summary>
    /// Two lookups: the transformation within the character's offer, then the step by its index.
    /// Each failure names its own field, so the client can tell which id was wrong.
    /// </summary>
    private static SeedData.TransformationStep StepOffer(ApiContext c, int characterId, int transformationId, int index)
    {
        var line = UserStore.RequireOffer(c, characterId).Transformations.Find(t => t.TransformationId == transformationId)
                   ?? throw ApiException.Validation("transformation_id", UserStore.CodeNotAvailable, "Unknown transformation.");
        return line.Properties.Find(p => p.TransformationIndex == index)
               ?? throw ApiException.Validation("transformation_index", UserStore.CodeNotAvailable, "Unknown transformation step.");
    }

    /// <summary>
    /// Reads the offer alone, so prices can be asked for a character or step the player does not
    /// own.
    /// </summary>
    private static object TransformationPrices(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        var step = StepOffer(c, characterId, c.Fields.Int("transformation_id"), c.Fields.Int("transformation_index"));
        return new JObject { ["prices"] = UserStore.Prices(step.Prices), ["card_prices"] = CardPrices(characterId, step.CardPrice) };
    }

    /// <summary>
    /// Serves both purchase routes; the flag picks the currency, decides whether coin_id is read,
    /// and selects which inventory the reply carries. Each check on ownership, order and level
    /// stands ahead of the payment, so those refusals cost the player nothing.
    /// </summary>
    private static object PurchaseTransformation(ApiContext c, bool cards)
    {
        int characterId = c.Fields.Int("character_id");
        int transformationId = c.Fields.Int("transformation_id");
        int index = c.Fields.Int("transformation_index");
        int coinId = cards ? 0 : c.Fields.Int("coin_id");
        var offer = StepOffer(c, characterId, transformationId, index);
        var character = UserStore.RequireCharacter(c, characterId);
        if (character.GetTransformation(transformationId, index) != null)
            throw ApiException.Validation("transformation_index", StepAlreadyOwned, "Step already owned.");
        // Null means that no step comes before this one, and the ordering check is then skipped.
        // Otherwise the player must own that earlier step of the same transformation.
        int? previous = UserStore.RequireOffer(c, characterId).PreviousStep(transformationId, index);
        if (previous is int p && character.GetTransformation(transformationId, p) == null)
            throw ApiException.Validation("transformation_index", StepPreviousFirst, "The previous step is needed first.");
        // Compares the character's own level, not the one from UserStore.Statistics that
        // CheckBuyable uses.
        if (character.Statistics.Level < offer.RequiredLevel) throw ApiException.Validation("transformation_index", UserStore.CodeLevelTooLow, "Level too low.");
        if (cards) UserStore.SpendCards(c, offer.CardPrice);
        else if (offer.Prices.Count > 0)
        {
            // Pay reports a shortage with a general code, which is turned into the code step
            // buyers expect. The filter looks at the first error only; other refusals pass through
            // unchanged.
            try { UserStore.Pay(c, offer.Prices, coinId); }
            catch (ApiException e) when (e.Errors.Count > 0 && e.Errors[0].Code == UserStore.CodeNotEnough)
            {
                throw ApiException.Validation("coin_id", StepNotEnough, "Not enough coins.");
            }
        }
        character.AddTransformation(transformationId, index);
        UserStore.SaveCharacter(c, character);
        // Built after the grant and the save, so the reply already contains the new step.
        var reply = new JObject { ["character"] = Json.From(character), ["transformations"] = Json.From(character.TransformationInventories) };
        if (cards) reply["inventory_cards"] = UserStore.Cards(c);
        else reply["coins"] = UserStore.Coins(c);
        return reply;
    }

    private static object EquipTransformation(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        int transformationId = c.Fields.Int("transformation_id");
        // Owning one step of the transformation is enough, since the choice is stored by
        // transformation id without an index.
        if (!character.TransformationInventories.Exists(t => t.TransformationId == transformationId))
            throw ApiException.Validation("transformation_id", UserStore.CodeNotOwned, "Transformation not owned.");
        character.TransformationId = transformationId;
        UserStore.SaveCharacter(c, character);
        return character;
    }

    private static object EquipCharacter(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        // Called for its refusal alone: it stops the update below when the character is not owned.
        // The equipped character is kept on the users row, not in the character record.
        UserStore.RequireCharacter(c, characterId);
        c.Db.Exec("UPDATE users SET equipped_character = $c WHERE id = $u", ("$c", characterId), ("$u", c.UserId));
        return new JObject { ["character_id"] = characterId };
    }

    /// <summary>
    /// A stage given for what the player did in the world, not bought. Codes on "stage": 1 no such free stage, 2 the
    /// stage before it is needed first, 3 a stage a merchant sells (bought there, never given). Asking again for a stage
    /// already held changes nothing.
    /// </summary>
    private static object UnlockStorage(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        string key = c.Fields.Text("storage_key", 32);
        int stage = c.Fields.Int("stage");
        if (!c.Seed.StorageKeys.TryGetValue(key, out int storageId)) throw ApiException.Validation("storage_key", 1, "Unknown storage.");
        if (stage < 1) throw ApiException.Validation("stage", 1, "Unknown stage.");
        var character = UserStore.RequireCharacter(c, characterId);
        var entry = character.Storages.Find(s => s.StoragesId == storageId);
        // No entry counts as stage 0, so the first stage that can be given is 1. Holding stage 1,
        // a request for 3 is refused with code 2, a request for 2 goes on to the checks below, and
        // a request for 1 just returns the current storages.
        int current = entry?.Stage ?? 0;
        if (stage > current)
        {
            // Only the stage after the one held is given, and only one of the stages the world gives for this key.
            if (stage != current + 1) throw ApiException.Validation("stage", 2, "The previous stage is needed first.");
            // All merchants are searched, and this runs before the free-stage test, so a stage
            // that is sold answers 3 even if it is not listed as free.
            if (c.Seed.Npcs.Any(n => n.ShopStorages.Exists(s => s.StoragesId == storageId && s.StoragesStage == stage)))
                throw ApiException.Validation("stage", 3, "This stage is bought from a merchant.");
            if (!c.Seed.StorageFreeStages.TryGetValue(key, out var free) || !free.Contains(stage))
                throw ApiException.Validation("stage", 1, "Unknown stage.");
            // The first stage creates the entry; later ones raise it in place, which keeps one
            // entry per storage.
            if (entry == null) character.Storages.Add(new CharacterRecord.StorageEntry { StoragesId = storageId, Stage = stage });
            else entry.Stage = stage;
            UserStore.SaveCharacter(c, character);
        }
        return new JObject { ["character"] = new JObject { ["id"] = characterId, ["name"] = UserStore.RequireOffer(c, characterId).Name }, ["storages"] = Json.From(character.Storages) };
    }

    /// <summary>
    /// Attribute ids that may receive points. PointsHome offers this list and DistributePoints
    /// refuses anything outside it, so the two stay in step.
    /// </summary>
    private static readonly int[] Distributable = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    private static object PointsHome(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        // The available points are recalculated for the reply; this read does not save them.
        character.RefreshAvailablePoints();
        return new JObject
        {
            ["distributable_attributes"] = new JArray(Distributable.Select(a => new JObject { ["attribute_id"] = a })),
            ["character_points_distribution"] = Json.From(character.CharacterPointsDistribution),
        };
    }

    private sealed class PointsRaw
    {
        public int CharacterId { get; set; }
        public List<CharacterRecord.DistributedPoints> DistributedPoints { get; set; } = new();
    }

    private static object DistributePoints(ApiContext c)
    {
        var raw = c.Fields.Body<PointsRaw>();
        var character = UserStore.RequireCharacter(c, raw.CharacterId);
        // Must precede the comparison below, so that the request is measured against a current
        // total and not the stored one.
        character.RefreshAvailablePoints();
        var dist = character.CharacterPointsDistribution;
        // Summed in 64 bits, so no list of amounts can wrap around to look affordable.
        long added = 0;
        // This pass only validates, and the record is changed in a second pass once the whole list
        // has passed. Repeated attributes are summed: with 5 points available, two entries of 3
        // for one attribute make 6 and are refused.
        foreach (var p in raw.DistributedPoints ?? new())
        {
            if (Array.IndexOf(Distributable, p.AttributeId) < 0) throw ApiException.Validation("attribute_id", 1, "Unknown attribute.");
            if (p.Points < 0) throw ApiException.Validation("points", 1, "Points cannot be negative.");
            added += p.Points;
        }
        if (added > dist.AvailablePoints) throw ApiException.Validation("points", 2, "Not enough points.");
        foreach (var p in raw.DistributedPoints ?? new())
        {
            // Amounts add to what is there: 4 held plus 3 sent gives 7. A repeated id finds the
            // entry that its first occurrence added.
            var entry = dist.DistributedPoints.Find(d => d.AttributeId == p.AttributeId);
            // The sum is taken in 64 bits and capped at int.MaxValue, so it cannot turn negative.
            if (entry == null) dist.DistributedPoints.Add(new CharacterRecord.DistributedPoints { AttributeId = p.AttributeId, Points = p.Points });
            else entry.Points = (int)Math.Min((long)entry.Points + p.Points, int.MaxValue);
        }
        // Recalculated after the spending, so the saved record and the reply show what is left.
        character.RefreshAvailablePoints();
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character_id"] = character.CharacterId, ["character_points_distribution"] = Json.From(dist) };
    }
}
