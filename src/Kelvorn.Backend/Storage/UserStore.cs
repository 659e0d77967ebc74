using System.Globalization;
using Kelvorn.Backend.Guards;
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Storage;

/// <summary>Reads and changes one user's possessions inside the request's transaction.</summary>
public static class UserStore
{
    public const int CodeNotForSaleInCurrency = 1;
    public const int CodeNotEnough = 2;
    public const int CodeAlreadyOwned = 3;
    public const int CodeNotOwned = 4;
    public const int CodeLevelTooLow = 5;
    public const int CodeNotAvailable = 6;

    public static JArray Coins(ApiContext c)
    {
        var rows = c.Db.Query("SELECT coin_id, amount FROM coins WHERE user_id = $u ORDER BY coin_id",
            r => (Id: r.GetInt32(0), Amount: r.GetInt64(1)), ("$u", c.UserId));
        var list = new JArray();
        foreach (var (id, amount) in rows)
            list.Add(new JObject { ["coin_id"] = id, ["amount"] = amount, ["property"] = new JRaw(CurrencyText(c.Seed, id)) });
        return list;
    }

    /// <summary>The same list as Coins, written from rows already read in coin order.</summary>
    internal static void WriteCoins(Newtonsoft.Json.JsonWriter w, SeedData seed, List<(int Id, long Amount)> rows)
    {
        w.WriteStartArray();
        foreach (var (id, amount) in rows)
        {
            w.WriteStartObject();
            w.WritePropertyName("coin_id");
            w.WriteValue(id);
            w.WritePropertyName("amount");
            w.WriteValue(amount);
            w.WritePropertyName("property");
            w.WriteRawValue(CurrencyText(seed, id));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SeedData, System.Collections.Concurrent.ConcurrentDictionary<int, string>> CurrencyTexts = new();

    /// <summary>A currency's id and name as every coin list sends them, written once per catalogue.</summary>
    private static string CurrencyText(SeedData seed, int id)
        => CurrencyTexts.GetOrCreateValue(seed).GetOrAdd(id, k =>
            new JObject { ["id"] = k, ["name"] = seed.Currencies.Find(x => x.Id == k)?.Name ?? "" }.ToString(Newtonsoft.Json.Formatting.None));

    public static long CoinAmount(ApiContext c, int coinId)
        => c.Db.Scalar<long?>("SELECT amount FROM coins WHERE user_id = $u AND coin_id = $c", ("$u", c.UserId), ("$c", coinId)) ?? 0;

    public static JArray Cards(ApiContext c)
    {
        var list = new JArray();
        foreach (var (id, amount) in c.Db.Query("SELECT card_id, amount FROM cards WHERE user_id = $u ORDER BY card_id",
                     r => (r.GetInt32(0), r.GetInt64(1)), ("$u", c.UserId)))
            list.Add(new JObject { ["id"] = id, ["amount"] = amount });
        return list;
    }

    /// <summary>
    /// The most of one coin or card an account holds: amounts travel as 32-bit integers, so a sum stops there instead of
    /// growing into a value the client cannot read.
    /// </summary>
    public const long MaxAmount = int.MaxValue;

    public static void AddCoins(ApiContext c, int coinId, long amount)
    {
        if (amount <= 0) return;
        c.Db.Exec("INSERT INTO coins (user_id, coin_id, amount) VALUES ($u, $c, MIN($a, $max)) ON CONFLICT(user_id, coin_id) DO UPDATE SET amount = MIN(amount + excluded.amount, $max)",
            ("$u", c.UserId), ("$c", coinId), ("$a", amount), ("$max", MaxAmount));
    }

    public static void AddCards(ApiContext c, int cardId, long amount)
    {
        if (amount <= 0) return;
        c.Db.Exec("INSERT INTO cards (user_id, card_id, amount) VALUES ($u, $c, MIN($a, $max)) ON CONFLICT(user_id, card_id) DO UPDATE SET amount = MIN(amount + excluded.amount, $max)",
            ("$u", c.UserId), ("$c", cardId), ("$a", amount), ("$max", MaxAmount));
    }

    /// <summary>Takes the price in the chosen currency; refuses a currency it is not sold for (1) or too few coins (2).</summary>
    public static void Pay(ApiContext c, IReadOnlyList<SeedData.CoinPrice> prices, int coinId)
    {
        var price = prices.FirstOrDefault(p => p.CoinId == coinId);
        if (price == null) throw ApiException.Validation("coin_id", CodeNotForSaleInCurrency, "Not sold for this currency.");
        Spend(c, coinId, price.Price);
    }

    public static void Spend(ApiContext c, int coinId, long amount)
    {
        if (amount < 0) throw ApiException.Validation("coin_id", CodeNotForSaleInCurrency);
        if (amount == 0) return;
        int changed = c.Db.Exec("UPDATE coins SET amount = amount - $a WHERE user_id = $u AND coin_id = $c AND amount >= $a",
            ("$a", amount), ("$u", c.UserId), ("$c", coinId));
        if (changed == 0) throw ApiException.Validation("coin_id", CodeNotEnough, "Not enough coins.");
    }

    public static void SpendCards(ApiContext c, SeedData.CardPrice? price)
    {
        if (price == null) throw ApiException.Validation("card_id", CodeNotForSaleInCurrency, "Not sold for cards.");
        int changed = c.Db.Exec("UPDATE cards SET amount = amount - $a WHERE user_id = $u AND card_id = $c AND amount >= $a",
            ("$a", price.Price), ("$u", c.UserId), ("$c", price.CardId));
        if (changed == 0) throw ApiException.Validation("card_id", CodeNotEnough, "Not enough cards.");
    }

    public static List<CharacterRecord> Characters(ApiContext c)
    {
        var list = new List<CharacterRecord>();
        foreach (var (id, text) in CharacterRows(c))
            if (ReadCharacter(c, id, text) is { } record) list.Add(record);
        return list;
    }

    internal static List<(int Id, string Data)> CharacterRows(ApiContext c)
        => c.Db.Query("SELECT character_id, data FROM characters WHERE user_id = $u ORDER BY rowid", r => (r.GetInt32(0), r.GetString(1)), ("$u", c.UserId));

    /// <summary>The owned characters as stored, sent without parsing them again (a stored text that cannot be sent is repaired first).</summary>
    public static JArray CharactersJson(ApiContext c)
    {
        var list = new JArray();
        foreach (var (id, text) in CharacterRows(c))
            if (SendableCharacter(c, id, text) is { } sendable) list.Add(new JRaw(sendable));
        return list;
    }

    /// <summary>
    /// A stored character's text as a reply may carry it: the text itself when it reads cleanly, else the character as it
    /// reads with its damaged members at their defaults, or null (and a log line) when it cannot be read at all.
    /// </summary>
    internal static string? SendableCharacter(ApiContext c, int characterId, string text)
    {
        if (StoredJson.IsSendable(text)) return text;
        return ReadCharacter(c, characterId, text) is { } record ? Json.Write(record) : null;
    }

    public static CharacterRecord? Character(ApiContext c, int characterId) => CharacterAsStored(c, characterId)?.Record;

    /// <summary>The stored character with the text it was read from, or null when the account has none of that id.</summary>
    private static (CharacterRecord Record, string Stored)? CharacterAsStored(ApiContext c, int characterId)
    {
        var text = c.Db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = $c", ("$u", c.UserId), ("$c", characterId));
        if (text == null) return null;
        var record = ReadCharacter(c, characterId, text)
                     ?? throw ApiException.Validation("character_id", CodeStoredDamaged, "The stored character could not be read.");
        return (record, text);
    }

    /// <summary>
    /// The owned character and its stored text, for a change made on a read connection: <see cref="ReplaceCharacter"/>
    /// then stores it only while the text is still the one read.
    /// </summary>
    public static (CharacterRecord Record, string Stored) RequireCharacterAsStored(ApiContext c, int characterId)
        => CharacterAsStored(c, characterId) ?? throw ApiException.Validation("character_id", CodeNotOwned, "Character not owned.");

    /// <summary>
    /// Stores a character's new text in place of <paramref name="stored"/>, the text it was made from; false, changing
    /// nothing, when a write since has changed the stored character (the change must then be made again from what is stored now).
    /// </summary>
    public static bool ReplaceCharacter(ApiContext c, int characterId, string stored, string data)
        => c.Db.Exec("UPDATE characters SET data = $d WHERE user_id = $u AND character_id = $c AND data = $s",
            ("$d", data), ("$u", c.UserId), ("$c", characterId), ("$s", stored)) == 1;

    /// <summary>Field code of a stored record that cannot be read at all.</summary>
    public const int CodeStoredDamaged = 7;

    /// <summary>
    /// Reads a stored character. Members that cannot be read keep their defaults and are named in the server log; the
    /// next save stores the character without them, so the damage ends there instead of failing every request.
    /// </summary>
    internal static CharacterRecord? ReadCharacter(ApiContext c, int characterId, string text)
    {
        var record = StoredJson.Read<CharacterRecord>(text, out var damaged);
        string What() => string.Create(CultureInfo.InvariantCulture, $"stored character {characterId} of user {c.UserId}");
        if (record == null)
        {
            c.State.Log.Write(What() + " is not readable JSON; it is left out of replies and refused by requests on it");
            return null;
        }
        if (damaged != null) c.State.Log.Write(What() + ": unreadable member(s) " + string.Join(", ", damaged.Select(p => ServerLog.Clean(p, 120))) + " read as their defaults");
        // The id is the row's: a damaged record must not move to another character.
        record.CharacterId = characterId;
        return record;
    }

    /// <summary>The owned character, or a validation error on "character_id" (code 4).</summary>
    public static CharacterRecord RequireCharacter(ApiContext c, int characterId)
        => Character(c, characterId) ?? throw ApiException.Validation("character_id", CodeNotOwned, "Character not owned.");

    public static SeedData.CharacterOffer RequireOffer(ApiContext c, int characterId)
        => c.Seed.Character(characterId) ?? throw ApiException.Validation("character_id", CodeNotAvailable, "Unknown character.");

    public static void SaveCharacter(ApiContext c, CharacterRecord record)
    {
        string data = Json.Write(record);
        int changed = c.Db.Exec("UPDATE characters SET data = $d WHERE user_id = $u AND character_id = $c",
            ("$d", data), ("$u", c.UserId), ("$c", record.CharacterId));
        if (changed == 0)
            c.Db.Exec("INSERT INTO characters (user_id, character_id, data) VALUES ($u, $c, $d)", ("$u", c.UserId), ("$c", record.CharacterId), ("$d", data));
    }

    /// <summary>A new character as the catalogue gives it: default skin, first step of its base line and its free techniques.</summary>
    public static CharacterRecord NewCharacter(SeedData seed, int characterId)
    {
        var offer = seed.Character(characterId) ?? throw ApiException.Validation("character_id", CodeNotAvailable, "Unknown character.");
        var record = new CharacterRecord { CharacterId = characterId, SkinId = offer.DefaultSkin, TransformationId = offer.BaseTransformation };
        var defaultSkin = offer.Skins.Find(k => k.SkinId == offer.DefaultSkin);
        record.SkinInventories.Add(defaultSkin != null ? NewSkin(defaultSkin) : new CharacterRecord.SkinInventory { SkinId = offer.DefaultSkin });
        var first = record.AddTransformation(offer.BaseTransformation, offer.FirstStep(offer.BaseTransformation));
        // The free techniques fill the common slots from 0, a free technique of role Z the Z slot.
        int slot = 0;
        foreach (var t in offer.DefaultTechniques)
        {
            record.CharacterTechniques.Add(new CharacterRecord.TechniqueRef { TechniqueId = t });
            record.UnlockedCharacterTechniques.Add(new CharacterRecord.TechniqueRef { TechniqueId = t });
            var technique = seed.Technique(t);
            int at;
            if (slot < Endpoints.CharacterEndpoints.CommonTechniqueSlots && Endpoints.CharacterEndpoints.FitsSlot(technique, slot)) at = slot++;
            else if (Endpoints.CharacterEndpoints.FitsSlot(technique, Endpoints.CharacterEndpoints.ZTechniqueSlot)) at = Endpoints.CharacterEndpoints.ZTechniqueSlot;
            else continue;
            if (first.EquippedTechniques.Exists(e => e.Slot == at)) continue;
            first.EquippedTechniques.Add(new CharacterRecord.EquippedTechnique { Slot = at, Technique = technique?.DeepClone() });
        }
        // The list of techniques the character can have holds those on sale too; only the unlocked list says what is owned.
        foreach (var t in offer.Techniques)
            if (!record.CharacterTechniques.Exists(r => r.TechniqueId == t.TechniqueId))
                record.CharacterTechniques.Add(new CharacterRecord.TechniqueRef { TechniqueId = t.TechniqueId });
        record.EquippedSlotsTransformations.Add(new CharacterRecord.EquippedSlot { Slot = 1, TransformationInventory = CloneStep(first) });
        return record;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SeedData, System.Collections.Concurrent.ConcurrentDictionary<int, string>> NewCharacterTexts = new();

    /// <summary>The stored text of a new character: the same for every account, so made once per catalogue.</summary>
    public static string NewCharacterJson(SeedData seed, int characterId)
        => NewCharacterTexts.GetOrCreateValue(seed).GetOrAdd(characterId, id => Json.Write(NewCharacter(seed, id)));

    /// <summary>An owned skin as granted: with the pieces its editor offers.</summary>
    public static CharacterRecord.SkinInventory NewSkin(SeedData.SkinOffer offer)
    {
        var skin = new CharacterRecord.SkinInventory { SkinId = offer.SkinId };
        foreach (int id in offer.OptionalItems)
            skin.SkinCustomizationInventories.OptionalItems.Add(new Newtonsoft.Json.Linq.JObject { ["outfit_item_id"] = id });
        return skin;
    }

    public static CharacterRecord.TransformationInventory CloneStep(CharacterRecord.TransformationInventory step)
        => Json.Read<CharacterRecord.TransformationInventory>(Json.Write(step));

    public static bool GrantCharacter(ApiContext c, int characterId)
    {
        if (c.Db.Scalar<long?>("SELECT 1 FROM characters WHERE user_id = $u AND character_id = $c", ("$u", c.UserId), ("$c", characterId)) != null) return false;
        c.Db.Exec("INSERT INTO characters (user_id, character_id, data) VALUES ($u, $c, $d)", ("$u", c.UserId), ("$c", characterId), ("$d", NewCharacterJson(c.Seed, characterId)));
        return true;
    }

    public static UserStatistics Statistics(ApiContext c)
        => ReadStatistics(c, c.Db.Scalar<string>("SELECT statistics FROM users WHERE id = $u", ("$u", c.UserId)));

    /// <summary>The account's stored statistics; unreadable members (or a whole unreadable text) read as their defaults.</summary>
    internal static UserStatistics ReadStatistics(ApiContext c, string? text)
    {
        if (text == null) return new UserStatistics();
        var stats = StoredJson.Read<UserStatistics>(text, out var damaged);
        if (stats == null || damaged != null)
            c.State.Log.Write(string.Create(CultureInfo.InvariantCulture, $"stored statistics of user {c.UserId}: ") +
                              (stats == null ? "not readable JSON" : "unreadable member(s) " + string.Join(", ", damaged!.Select(p => ServerLog.Clean(p, 120)))) +
                              ", read as defaults");
        return stats ?? new UserStatistics();
    }

    public static void SaveStatistics(ApiContext c, UserStatistics stats)
        => c.Db.Exec("UPDATE users SET statistics = $s WHERE id = $u", ("$s", Json.Write(stats)), ("$u", c.UserId));

    /// <summary>Grants coins, characters and account experience; returns the level-up record (new level and its coins) or null.</summary>
    public static JObject? Grant(ApiContext c, SeedData.Reward reward, int? characterId = null)
    {
        foreach (var coin in reward.Coins) AddCoins(c, coin.CoinId, coin.Amount);
        foreach (var ch in reward.Characters) GrantCharacter(c, ch);
        if (reward.Experience <= 0) return null;
        if (characterId is int cid && Character(c, cid) is { } character)
        {
            character.AddExperience(reward.Experience);
            SaveCharacter(c, character);
            RecordScore(c, cid, "Experience", reward.Experience);
        }
        var stats = Statistics(c);
        int gained = stats.AddExperience(reward.Experience);
        SaveStatistics(c, stats);
        if (characterId == null) RecordScore(c, 0, "Experience", reward.Experience);
        if (gained <= 0) return null;
        var levelReward = new JArray();
        var bonus = new SeedData.CoinAmount { CoinId = 2, Amount = 10 * gained };
        AddCoins(c, bonus.CoinId, bonus.Amount);
        levelReward.Add(new JObject { ["coin_id"] = bonus.CoinId, ["amount"] = bonus.Amount });
        return new JObject { ["new_level"] = stats.Level, ["level_up_reward"] = levelReward };
    }

    public static void RecordScore(ApiContext c, int characterId, string kind, long amount)
        => c.Db.Exec("INSERT INTO score_events (user_id, character_id, kind, amount, at) VALUES ($u, $c, $k, $a, $t)",
            ("$u", c.UserId), ("$c", characterId), ("$k", kind), ("$a", amount), ("$t", c.Now));

    /// <summary>Marks a one-time claim; false when it was already made.</summary>
    public static bool Claim(ApiContext c, string key)
        => c.Db.Exec("INSERT OR IGNORE INTO claims (user_id, key, at) VALUES ($u, $k, $t)", ("$u", c.UserId), ("$k", key), ("$t", c.Now)) == 1;

    /// <summary>Counts one use in the current period; false (and nothing counted) when the limit is reached.</summary>
    public static bool Count(ApiContext c, string key, long period, int limit)
    {
        var row = c.Db.Query("SELECT period, count FROM counters WHERE user_id = $u AND key = $k", r => (r.GetInt64(0), r.GetInt32(1)), ("$u", c.UserId), ("$k", key));
        int count = row.Count == 1 && row[0].Item1 == period ? row[0].Item2 : 0;
        if (count >= limit) return false;
        c.Db.Exec("INSERT INTO counters (user_id, key, period, count) VALUES ($u, $k, $p, $n) ON CONFLICT(user_id, key) DO UPDATE SET period = excluded.period, count = excluded.count",
            ("$u", c.UserId), ("$k", key), ("$p", period), ("$n", count + 1));
        return true;
    }

    /// <summary>The same record as Time, written.</summary>
    internal static void WriteTime(Newtonsoft.Json.JsonWriter w, long seconds)
    {
        if (seconds < 0) seconds = 0;
        w.WriteStartObject();
        w.WritePropertyName("days");
        w.WriteValue((int)(seconds / 86400));
        w.WritePropertyName("hours");
        w.WriteValue((int)(seconds % 86400 / 3600));
        w.WritePropertyName("minutes");
        w.WriteValue((int)(seconds % 3600 / 60));
        w.WritePropertyName("seconds");
        w.WriteValue((int)(seconds % 60));
        w.WriteEndObject();
    }

    public static JObject Time(long seconds)
    {
        if (seconds < 0) seconds = 0;
        return new JObject
        {
            ["days"] = (int)(seconds / 86400),
            ["hours"] = (int)(seconds % 86400 / 3600),
            ["minutes"] = (int)(seconds % 3600 / 60),
            ["seconds"] = (int)(seconds % 60),
        };
    }

    public static JArray Prices(IEnumerable<SeedData.CoinPrice> prices)
    {
        var a = new JArray();
        foreach (var p in prices) a.Add(new JObject { ["coin_id"] = p.CoinId, ["price"] = p.Price });
        return a;
    }
}
