/*
 * Loads item prices and outfit items from the backend, buys items, and answers lookups from what
 * was loaded. The lookups never send a request, so GetAllItemPrices, GetOutfitItemPrices,
 * GetOutfitItemDatabase or SetOutfitItems has to fill the matching list first. Purchases update
 * the inventory but leave both lists as they are.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Item prices, the outfit item database and item purchases, with the lookups the look subsystem uses.</summary>
public class DBItemController : DBRequestWrapper<DBItemController>
{
    /// <summary>A price of an item in one currency.</summary>
    public readonly record struct ItemPrice(
        [property: JsonProperty("item_id")] int item_id,
        [property: JsonProperty("coin_id")] int coin_id,
        [property: JsonProperty("price")] int price);

    /// <summary>
    /// Starts empty and is swapped for a new list on each price reply, so a reference kept from
    /// earlier goes on showing the old prices.
    /// </summary>
    public List<ItemPrice> itemPrices = new();

    /// <summary>
    /// Null until the item database arrives or SetOutfitItems supplies a list; the lookups below
    /// allow for that.
    /// </summary>
    public List<DBOutfitItem>? outfitItems;

    /// <summary>
    /// Turned on by ReplacePrices even when the reply holds an empty list; nothing in this class
    /// turns it off.
    /// </summary>
    public bool IsItemPricesDownloaded { get; set; }

    /// <summary>
    /// Derived from the list itself, so an empty item database counts as not downloaded, unlike the
    /// flag above.
    /// </summary>
    public bool IsOutfitItemPricesDownloaded => outfitItems is { Count: > 0 };

    public void GetAllItemPrices(Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("item/getAllPrices", null, r => ReplacePrices(r, onSuccess), onFail);

    public void PurchaseItem(int itemId, int coinId, int amount, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("item/purchaseItem", Fields(("item_id", itemId), ("coin_id", coinId), ("amount", amount)), r =>
        {
            // The reply's coins are stored and its full text goes to the caller; the purchased
            // item and amount are not recorded here.
            var coins = r.Required<List<DBCurrencyData>>("coins");
            return () =>
            {
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke(r.Text);
            };
        }, onFail);

    /// <summary>Unlike the other purchases this one stores the coins before the character.</summary>
    public void PurchaseCharacterOptionalItem(int characterId, int skinId, int outfitItemId, int coinId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("item/outfitItem/purchaseOutfitItem",
            Fields(("character_id", characterId), ("skin_id", skinId), ("outfit_item_id", outfitItemId), ("coin_id", coinId)), r =>
            {
                var character = r.Required<DBCharacterData>("character");
                var coins = r.Required<List<DBCurrencyData>>("coins");
                return () =>
                {
                    // The null-forgiving mark relies on the Required read of the same key having
                    // succeeded above.
                    Log.Write(r.Find("character")!.ToString(Formatting.None));
                    Inventory.UpdateCoinInventory(coins);
                    Inventory.UpdateInventory(character);
                    onSuccess?.Invoke(r.Text);
                };
            }, onFail);

    /// <summary>Replaces the whole price table with this item's prices.</summary>
    public void GetOutfitItemPrices(int outfitItemId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("item/outfitItem/getOutfitItemPrices", Fields(("outfit_item_id", outfitItemId)), r => ReplacePrices(r, onSuccess), onFail);

    public void GetOutfitItemDatabase(Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("getItemDatabase", null, r =>
        {
            var items = r.Required<List<DBOutfitItem>>("outfit_items");
            return () =>
            {
                outfitItems = items;
                onSuccess?.Invoke(r.Text);
            };
        }, onFail);

    /// <summary>
    /// Three lookups over the same list differ only in the field compared: id here, then shapeId,
    /// then itemId. The first match wins, and the result is null while no list is loaded.
    /// </summary>
    public DBOutfitItem? GetOutfitItem(int itemId) => outfitItems?.Find(i => i.id == itemId);

    public DBOutfitItem? GetOutfitItemByShapeId(int shapeId) => outfitItems?.Find(i => i.shapeId == shapeId);

    public DBOutfitItem? GetOutfitItemByItemId(int itemId) => outfitItems?.Find(i => i.itemId == itemId);

    /// <summary>(currency id, price) of the first price of the item; (0, 0) when none is known.</summary>
    public (int CoinId, int Price) GetFirstItemPrice(int itemId)
    {
        // FindIndex returns -1 when the item has no price. With coin 1 at 500 listed before coin 2
        // at 20, the result is (1, 500): list order decides, not the lower price.
        int i = itemPrices.FindIndex(p => p.item_id == itemId);
        return i < 0 ? (0, 0) : (itemPrices[i].coin_id, itemPrices[i].price);
    }

    /// <summary>
    /// The argument is compared with the outfit item's id, not its itemId, and the prices come from
    /// the item itself instead of itemPrices. An unknown item and an empty price list both give (0,
    /// 0).
    /// </summary>
    public (int CoinId, int Price) GetFirstOutfitItemPrice(int itemId)
    {
        var prices = GetOutfitItem(itemId)?.prices;
        return prices is { Count: > 0 } ? (prices[0].coin_id, prices[0].price) : (0, 0);
    }

    /// <summary>
    /// Passing null or an empty list makes IsOutfitItemPricesDownloaded false again.
    /// </summary>
    public void SetOutfitItems(List<DBOutfitItem>? items) => outfitItems = items;

    /// <summary>
    /// Shared by both price requests. The flag and the table are set before the callback, so it can
    /// call GetFirstItemPrice straight away.
    /// </summary>
    private Action ReplacePrices(DBReply r, Action<string>? onSuccess)
    {
        var prices = r.Whole<List<ItemPrice>>();
        return () =>
        {
            IsItemPricesDownloaded = true;
            itemPrices = prices;
            onSuccess?.Invoke(r.Text);
        };
    }
}
