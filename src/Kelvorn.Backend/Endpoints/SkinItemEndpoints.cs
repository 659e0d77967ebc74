/*
 * Handles skins, their customizations, items and outfit items: telling prices, selling them and
 * changing what a character wears. Map ties each route to a handler that reads its fields, looks
 * the offer up in the seed data and throws an ApiException naming the field at fault when a rule
 * fails. Purchases check first, then spend, then store, so a refused check costs the player
 * nothing. Skins, customizations and outfit items live inside the character's record, which is
 * loaded, changed in memory and written back whole with UserStore; bought items are rows in the
 * counters table instead.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Skins, their saved customizations, items and outfit items.</summary>
public static class SkinItemEndpoints
{
    public const int MaxItemAmount = 99;

    public static void Map(ApiRouter r)
    {
        r.Post("skin/equipSkinChanges", SaveSkinChanges);
        r.Get("skin/getCharacterSkinPrice", SkinPrice);
        r.Post("skin/purchaseSkin", c => PurchaseSkin(c, cards: false));
        r.Post("skin/purchaseSkinUsingCards", c => PurchaseSkin(c, cards: true));
        r.PostReadFirst("skin/equipSkin", EquipSkin);
        // Lists one element per seed row, so an item sold for two coins appears twice with the
        // same item_id.
        r.Get("item/getAllPrices", c => new JArray(c.Seed.Items.Select(i => new JObject { ["item_id"] = i.ItemId, ["coin_id"] = i.CoinId, ["price"] = i.Price })));
        r.Post("item/purchaseItem", PurchaseItem);
        r.Post("item/outfitItem/purchaseOutfitItem", PurchaseOutfitItem);
        r.Get("item/outfitItem/getOutfitItemPrices", OutfitItemPrices);
    }

    /// <summary>
    /// Searches only within the offer of the given character, so a skin listed solely under another
    /// character is refused as unknown.
    /// </summary>
    private static SeedData.SkinOffer SkinOffer(ApiContext c, int characterId, int skinId)
        => UserStore.RequireOffer(c, characterId).Skins.Find(s => s.SkinId == skinId)
           ?? throw ApiException.Validation("skin_id", UserStore.CodeNotAvailable, "Unknown skin.");

    private static object SkinPrice(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        var offer = SkinOffer(c, characterId, c.Fields.Int("skin_id"));
        var cards = new JArray();
        // A skin without a card price gets an empty card_prices array rather than null.
        if (offer.CardPrice != null) cards.Add(new JObject { ["character_id"] = characterId, ["character_cards_id"] = offer.CardPrice.CardId, ["price"] = offer.CardPrice.Price });
        return new JObject { ["skin_id"] = offer.SkinId, ["prices"] = UserStore.Prices(offer.Prices), ["card_prices"] = cards };
    }

    private static object PurchaseSkin(ApiContext c, bool cards)
    {
        int characterId = c.Fields.Int("character_id");
        int skinId = c.Fields.Int("skin_id");
        // A card purchase needs no coin_id field. The 0 is never paid with, as both uses of coinId
        // below are reached only when cards is false.
        int coinId = cards ? 0 : c.Fields.Int("coin_id");
        var offer = SkinOffer(c, characterId, skinId);
        var character = UserStore.RequireCharacter(c, characterId);
        if (character.HasSkin(skinId)) throw ApiException.Validation("skin_id", UserStore.CodeAlreadyOwned, "Skin already owned.");
        // An empty price list is let through here so that it ends in the "Not for sale" refusal
        // below instead of a currency error. With prices in coins 1 and 2, coin 3 is refused here.
        if (!cards && offer.Prices.Count > 0 && !offer.Prices.Exists(p => p.CoinId == coinId))
            throw ApiException.Validation("coin_id", UserStore.CodeNotForSaleInCurrency, "Not sold for this currency.");
        if (character.Statistics.Level < offer.RequiredLevel) throw ApiException.Validation("skin_id", UserStore.CodeLevelTooLow, "Level too low.");
        if (cards) UserStore.SpendCards(c, offer.CardPrice);
        else if (offer.Prices.Count == 0) throw ApiException.Validation("skin_id", UserStore.CodeNotAvailable, "Not for sale.");
        else UserStore.Pay(c, offer.Prices, coinId);
        // The skin is added only after the spending call has returned, so a refusal thrown there
        // leaves the character unchanged.
        character.SkinInventories.Add(UserStore.NewSkin(offer));
        UserStore.SaveCharacter(c, character);
        var reply = new JObject { ["character"] = Json.From(character) };
        if (cards) reply["inventory_cards"] = UserStore.Cards(c);
        else reply["coins"] = UserStore.Coins(c);
        return reply;
    }

    /// <summary>
    /// Checked and made on a read connection, so that the writer, for which every purchase and equip queues, only stores
    /// the new text; it does so only while the character is still as read, and otherwise the equip is made again there.
    /// </summary>
    private static object EquipSkin(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        // The text as read is kept beside the parsed character, because the later write compares
        // against it to notice a change made in between.
        var (character, stored) = UserStore.RequireCharacterAsStored(c, characterId);
        int skinId = c.Fields.Int("skin_id");
        if (!character.HasSkin(skinId)) throw ApiException.Validation("skin_id", UserStore.CodeNotOwned, "Skin not owned.");
        character.SkinId = skinId;
        // A repeated equip started by the ThenWrite below arrives here with the writer's
        // connection. It saves directly and returns the character, so the recursion ends after one
        // step.
        if (c.Db.Writable)
        {
            UserStore.SaveCharacter(c, character);
            return character;
        }
        // The reply is the character as stored, sent as the text just written.
        string data = Json.Write(character);
        // The write must go through w, not c, whose connection only reads. When ReplaceCharacter
        // returns false, the whole method runs again on w, ownership check included, since the
        // character read earlier is out of date.
        return new ThenWrite(w => UserStore.ReplaceCharacter(w, characterId, stored, data) ? JsonReply.FromText(data) : EquipSkin(w));
    }

    private static object SaveSkinChanges(ApiContext c)
    {
        var character = UserStore.RequireCharacter(c, c.Fields.Int("character_id"));
        int skinId = c.Fields.Int("skin_id");
        int bodyId = c.Fields.Int("body_id");
        var options = c.State.Options;
        // The customization sits a few levels down in the character's record, which must stay within what is stored.
        int depth = Math.Clamp(options.MaxStoredJsonDepth, 1, StoredJson.MaxDepth - 8);
        var data = c.Fields.JsonObject("data", options.MaxCustomizationChars, depth);
        var skin = character.SkinInventories.Find(s => s.SkinId == skinId)
                   ?? throw ApiException.Validation("skin_id", UserStore.CodeNotOwned, "Skin not owned.");
        if (UnownedPieces(c.Seed, character, data).Count > 0)
            throw ApiException.Validation("data", UserStore.CodeNotOwned, "The customization wears pieces the character does not own.");
        // Replaces the former choice whole; nothing of the earlier customization is merged in.
        skin.SkinCustomizationInventories.EquippedItems = new CharacterRecord.SkinEquippedItems { BodyId = bodyId, Data = data };
        UserStore.SaveCharacter(c, character);
        return new JObject { ["skin_customization_inventories"] = Json.From(skin.SkinCustomizationInventories.EquippedItems) };
    }

    /// <summary>
    /// The added pieces of a customization the character may not wear (see <see cref="PlayerStanding.WearableOutfitItems"/>);
    /// a piece without a whole item id counts as not owned.
    /// </summary>
    public static List<JToken> UnownedPieces(SeedData seed, CharacterRecord character, JObject data)
    {
        var unowned = new List<JToken>();
        // A missing or null additionalElements means that nothing was added, which is allowed.
        if (data["additionalElements"] is not { Type: not JTokenType.Null } added) return unowned;
        // A value that is not an array cannot be checked piece by piece, so it is returned as a
        // single unowned piece and the caller refuses it.
        if (added is not JArray pieces) return new List<JToken> { added };
        var wearable = PlayerStanding.WearableOutfitItems(seed, character.CharacterId, character);
        // Json.NET holds whole numbers as long, so an ItemId of "12" or 12.0 fails the pattern.
        // The range test must come before the cast: unchecked, 4294967308 would wrap to 12 and
        // pass as that item.
        foreach (var piece in pieces)
            if (piece is not JObject p || p["ItemId"] is not JValue { Value: long id } || id is < 0 or > int.MaxValue || !wearable.Contains((int)id))
                unowned.Add(piece);
        return unowned;
    }

    private static object PurchaseItem(ApiContext c)
    {
        int itemId = c.Fields.Int("item_id");
        int coinId = c.Fields.Int("coin_id");
        int amount = c.Fields.Int("amount");
        // The lower bound matters as much as the upper: 0 would cost nothing, and a negative
        // amount would turn the total passed to Spend negative.
        if (amount is < 1 or > MaxItemAmount) throw ApiException.Validation("amount", 1, "Invalid amount.");
        // An item has one row per coin, so all its rows are gathered first. No rows means an
        // unknown item, while rows without the asked coin mean the wrong currency.
        var prices = c.Seed.Items.Where(i => i.ItemId == itemId).ToList();
        if (prices.Count == 0) throw ApiException.Validation("item_id", UserStore.CodeNotAvailable, "Unknown item.");
        var price = prices.Find(p => p.CoinId == coinId) ?? throw ApiException.Validation("coin_id", UserStore.CodeNotForSaleInCurrency, "Not sold for this currency.");
        // Widened before multiplying: 99 pieces at 30,000,000 make 2,970,000,000, more than an int
        // holds.
        UserStore.Spend(c, coinId, (long)price.Price * amount);
        // The first purchase inserts the row and later ones add to it, so 3 stored and 5 bought
        // give 8. Item 12 is kept under the key "item:12".
        c.Db.Exec("INSERT INTO counters (user_id, key, period, count) VALUES ($u, $k, 0, $n) ON CONFLICT(user_id, key) DO UPDATE SET count = count + excluded.count",
            ("$u", c.UserId), ("$k", "item:" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("$n", amount));
        return new JObject { ["coins"] = UserStore.Coins(c) };
    }

    private static List<SeedData.CoinPrice> OutfitPrices(ApiContext c, int outfitItemId)
    {
        var item = c.Seed.OutfitItems.Find(o => (int?)o["id"] == outfitItemId)
                   ?? throw ApiException.Validation("outfit_item_id", UserStore.CodeNotAvailable, "Unknown outfit item.");
        // Both a missing prices property and a JSON null end as an empty list, which the purchase
        // refuses as not for sale and the price list shows as an empty array.
        return item["prices"]?.ToObject<List<SeedData.CoinPrice>>(Json.Serializer) ?? new();
    }

    private static object OutfitItemPrices(ApiContext c)
    {
        int id = c.Fields.Int("outfit_item_id");
        return new JArray(OutfitPrices(c, id).Select(p => new JObject { ["item_id"] = id, ["coin_id"] = p.CoinId, ["price"] = p.Price }));
    }

    private static object PurchaseOutfitItem(ApiContext c)
    {
        int characterId = c.Fields.Int("character_id");
        int skinId = c.Fields.Int("skin_id");
        int outfitItemId = c.Fields.Int("outfit_item_id");
        int coinId = c.Fields.Int("coin_id");
        var prices = OutfitPrices(c, outfitItemId);
        var character = UserStore.RequireCharacter(c, characterId);
        // The skin id serves only this check; the item bought is recorded for the character, not
        // for the skin.
        if (!character.HasSkin(skinId)) throw ApiException.Validation("skin_id", UserStore.CodeNotOwned, "Skin not owned.");
        if (character.OptionalItemsInventories.Exists(o => o.OutfitItemId == outfitItemId))
            throw ApiException.Validation("outfit_item_id", UserStore.CodeAlreadyOwned, "Item already owned.");
        if (prices.Count == 0) throw ApiException.Validation("outfit_item_id", UserStore.CodeNotAvailable, "Not for sale.");
        UserStore.Pay(c, prices, coinId);
        character.OptionalItemsInventories.Add(new CharacterRecord.OptionalItem { OutfitItemId = outfitItemId });
        UserStore.SaveCharacter(c, character);
        return new JObject { ["coins"] = UserStore.Coins(c), ["character"] = Json.From(character) };
    }
}
