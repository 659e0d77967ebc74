/*
 * Registers the routes through which a player lists, equips, unequips and deletes pets, browses
 * the pet shop and buys character storage from an NPC. Pet handlers that change something first
 * pass the request through OwnedPet, then write to the users and pets tables. Replies that show
 * pets are built by PetRow, which joins a stored row with the seed's description of that pet. The
 * storage purchase works on a character record instead: it finds the NPC's offer, checks the
 * stage, takes payment and saves the character.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>The pet shop, owned pets and the NPC storage shop.</summary>
public static class PetNpcEndpoints
{
    public static void Map(ApiRouter r)
    {
        r.Get("shop/getPetShop", PetShop);
        r.Post("userInventory/equipPet", c =>
        {
            // The UPDATE below filters only by user, so this check is what keeps a player from
            // equipping someone else's pet.
            long id = OwnedPet(c);
            c.Db.Exec("UPDATE users SET equipped_pet = $p WHERE id = $u", ("$p", id), ("$u", c.UserId));
            return new JObject { ["equipped_pet"] = PetJson(c, id) };
        });
        r.Post("userInventory/unequipPet", c =>
        {
            // Called for its check alone: a pet_id the player does not own is refused before the
            // slot is cleared.
            OwnedPet(c);
            c.Db.Exec("UPDATE users SET equipped_pet = NULL WHERE id = $u", ("$u", c.UserId));
            return new JObject();
        });
        r.Post("userInventory/deletePet", c =>
        {
            long id = OwnedPet(c);
            // Runs before the delete so that equipped_pet does not point at a removed row; the
            // condition on $p leaves a different equipped pet in place.
            c.Db.Exec("UPDATE users SET equipped_pet = NULL WHERE id = $u AND equipped_pet = $p", ("$u", c.UserId), ("$p", id));
            c.Db.Exec("DELETE FROM pets WHERE id = $p AND user_id = $u", ("$p", id), ("$u", c.UserId));
            return new JObject { ["user_pets"] = Pets(c) };
        });
        r.Get("userInventory/getPet", Pets);
        r.Get("npcs/getNPC", c =>
        {
            var npc = Npc(c);
            return new JObject { ["name"] = npc.Name, ["shop_storages"] = Json.From(npc.ShopStorages) };
        });
        r.Post("npcs/purchaseCharacterStorage", PurchaseStorage);
    }

    private static Seed.SeedData.Npc Npc(ApiContext c)
    {
        int id = c.Fields.Int("npc_id");
        return c.Seed.Npcs.Find(n => n.Id == id) ?? throw ApiException.Validation("npc_id", 1, "Unknown NPC.");
    }

    private static object PetShop(ApiContext c)
    {
        if (c.Fields.Text("shop_token", 32) != "pet_shop") throw ApiException.Validation("shop_token", 1, "Unknown shop.");
        var chests = new JArray();
        foreach (var id in c.Seed.PetShopChests)
        {
            var chest = c.Seed.GetChest(id);
            // A listed chest id the seed does not know is left out of the shop instead of failing
            // the request.
            if (chest == null) continue;
            chests.Add(new JObject
            {
                ["chests_id"] = chest.Id,
                ["chest"] = new JObject { ["id"] = chest.Id, ["name"] = chest.Name, ["description"] = chest.Description, ["minutes"] = chest.Minutes },
                ["chest_prices"] = UserStore.Prices(chest.Prices),
            });
        }
        return new JObject { ["user_pets"] = Pets(c), ["shop_chests"] = chests };
    }

    /// <summary>
    /// The request's pet_id is the id of a row in pets, whereas pet_id in PetRow's reply is the
    /// seed's pet. A missing row and another player's row give the same error.
    /// </summary>
    private static long OwnedPet(ApiContext c)
    {
        int id = c.Fields.Int("pet_id");
        if (c.Db.Scalar<long?>("SELECT id FROM pets WHERE id = $p AND user_id = $u", ("$p", id), ("$u", c.UserId)) == null)
            throw ApiException.Validation("pet_id", 1, "Pet not owned.");
        return id;
    }

    public static int PetCount(ApiContext c) => c.Db.Scalar<int>("SELECT COUNT(*) FROM pets WHERE user_id = $u", ("$u", c.UserId));

    /// <summary>
    /// Here petId is the seed's id, which PetRow later looks up; the row's own id is left to the
    /// database.
    /// </summary>
    public static void AddPet(ApiContext c, int petId, int classification)
        => c.Db.Exec("INSERT INTO pets (user_id, pet_id, classification) VALUES ($u, $p, $k)", ("$u", c.UserId), ("$p", petId), ("$k", classification));

    private static JObject PetRow(ApiContext c, long id, int petId, int classification)
    {
        // A pet missing from the seed still yields a row, with a null pet and empty attributes, so
        // the player's list stays complete.
        var pet = c.Seed.GetPet(petId);
        return new JObject
        {
            ["id"] = id,
            ["pet_id"] = petId,
            ["pet_classifications_id"] = classification,
            ["pet"] = pet == null ? JValue.CreateNull() : new JObject { ["id"] = pet.Id, ["name"] = pet.Name, ["description"] = pet.Description, ["pet_rarity_id"] = pet.PetRarityId },
            ["attributes"] = pet == null ? new JArray() : new JArray(pet.Attributes.Select(a => a.DeepClone())),
        };
    }

    /// <summary>
    /// Gives JSON null, not an error, when the player has no pet row with this id.
    /// </summary>
    public static JToken PetJson(ApiContext c, long id)
    {
        var rows = c.Db.Query("SELECT pet_id, classification FROM pets WHERE id = $p AND user_id = $u", r => (r.GetInt32(0), r.GetInt32(1)), ("$p", id), ("$u", c.UserId));
        return rows.Count == 0 ? JValue.CreateNull() : PetRow(c, id, rows[0].Item1, rows[0].Item2);
    }

    public static JArray Pets(ApiContext c)
        => new(c.Db.Query("SELECT id, pet_id, classification FROM pets WHERE user_id = $u ORDER BY id", r => (r.GetInt64(0), r.GetInt32(1), r.GetInt32(2)), ("$u", c.UserId))
            .Select(p => PetRow(c, p.Item1, p.Item2, p.Item3)));

    private static object PurchaseStorage(ApiContext c)
    {
        var npc = Npc(c);
        int storageId = c.Fields.Int("storage_id");
        int stage = c.Fields.Int("storage_stage");
        int coinId = c.Fields.Int("coin_id");
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        // Storage and stage must both match, because each stage is an offer with its own prices.
        var offer = npc.ShopStorages.Find(s => s.StoragesId == storageId && s.StoragesStage == stage)
                    ?? throw ApiException.Validation("storage_id", UserStore.CodeNotAvailable, "Not sold here.");
        var entry = character.Storages.Find(s => s.StoragesId == storageId);
        // No entry counts as stage 0, so stage 1 is the first that can be bought. With stage 2
        // owned, asking for 2 is refused as owned, 4 as lacking its predecessor, and only 3 goes
        // on.
        int current = entry?.Stage ?? 0;
        if (stage <= current) throw ApiException.Validation("storage_stage", UserStore.CodeAlreadyOwned, "Stage already owned.");
        if (stage != current + 1) throw ApiException.Validation("storage_stage", UserStore.CodeNotOwned, "The previous stage is needed first.");
        // Payment comes after the offer and stage checks, so a request they refuse costs nothing.
        UserStore.Pay(c, offer.Prices, coinId);
        if (entry == null) character.Storages.Add(new CharacterRecord.StorageEntry { StoragesId = storageId, Stage = stage });
        else entry.Stage = stage;
        UserStore.SaveCharacter(c, character);
        return new JObject { ["character"] = Json.From(character), ["coins"] = UserStore.Coins(c) };
    }
}
