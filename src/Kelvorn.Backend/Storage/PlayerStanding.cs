using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// What the backend knows of an account beyond its possessions that the game servers act on: the privileges it
/// holds (and so the tag beside its name), and the outfit pieces each of its characters may wear.
/// </summary>
public static class PlayerStanding
{
    /// <summary>The account's privileges, highest priority first; privileges the catalogue does not know are left out.</summary>
    internal static List<SeedData.Privilege> Privileges(ApiContext c) => Privileges(c.Seed, c.Db, c.UserId);

    internal static List<SeedData.Privilege> Privileges(SeedData seed, Db db, long userId)
    {
        var held = db.Query("SELECT privileges_id FROM user_privileges WHERE user_id = $u ORDER BY privileges_id", r => r.GetInt32(0), ("$u", userId));
        return held.Select(id => seed.Privileges.Find(p => p.Id == id)).OfType<SeedData.Privilege>()
            .OrderByDescending(p => p.Priority).ToList();
    }

    /// <summary>The login reply's list: {"privileges_id", "privilege": {"name", "priority"}} in rank order.</summary>
    internal static void WriteLogin(JsonWriter w, ApiContext c)
    {
        w.WriteStartArray();
        foreach (var p in Privileges(c))
        {
            w.WriteStartObject();
            w.WritePropertyName("privileges_id");
            w.WriteValue(p.Id);
            w.WritePropertyName("privilege");
            w.WriteStartObject();
            w.WritePropertyName("name");
            w.WriteValue(p.Name);
            w.WritePropertyName("priority");
            w.WriteValue(p.Priority);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The player as a game server reads them: the account id, the characters, the first privilege with its tag
    /// (or null), each character's wearable outfit pieces (its base pieces, the free ones and those bought for it),
    /// and the pet the account has equipped (or null), which follows its fighters in the zones.
    /// </summary>
    internal static JObject ForGameServer(ApiContext c)
    {
        var top = Privileges(c).FirstOrDefault();
        var owned = new JArray();
        foreach (var (id, text) in UserStore.CharacterRows(c))
        {
            var record = UserStore.ReadCharacter(c, id, text);
            owned.Add(new JObject { ["character_id"] = id, ["items"] = new JArray(WearableOutfitItems(c.Seed, id, record).Order()) });
        }
        return new JObject
        {
            ["user_id"] = c.UserId,
            ["characters"] = UserStore.CharactersJson(c),
            ["privilege"] = top == null ? JValue.CreateNull() : new JObject { ["privileges_id"] = top.Id, ["tag"] = top.Tag, ["color"] = top.Color },
            ["owned_outfit_items"] = owned,
            ["equipped_pet"] = c.Db.Scalar<long?>("SELECT equipped_pet FROM users WHERE id = $u", ("$u", c.UserId)) is long pet
                ? Endpoints.PetNpcEndpoints.PetJson(c, pet)
                : JValue.CreateNull(),
        };
    }

    /// <summary>The pieces a character may wear: those sold for nothing, the character's own base pieces, and the ones bought for it.</summary>
    public static HashSet<int> WearableOutfitItems(SeedData seed, int characterId, CharacterRecord? record)
    {
        var items = new HashSet<int>();
        foreach (var o in seed.OutfitItems)
            if ((int?)o["id"] is int id && o["prices"] is not JArray { Count: > 0 }) items.Add(id);
        if (seed.Characters.Find(ch => ch.Id == characterId) is { } offer) items.UnionWith(offer.BaseOutfitItems);
        if (record != null) items.UnionWith(record.OptionalItemsInventories.Select(o => o.OutfitItemId));
        return items;
    }

    /// <summary>Gives an account a privilege (the operator's act: no player request reaches it). False for an unknown privilege.</summary>
    internal static bool Grant(Db db, SeedData seed, long userId, int privilegeId)
    {
        if (!seed.Privileges.Exists(p => p.Id == privilegeId)) return false;
        db.Exec("INSERT OR IGNORE INTO user_privileges (user_id, privileges_id) VALUES ($u, $p)", ("$u", userId), ("$p", privilegeId));
        return true;
    }
}
