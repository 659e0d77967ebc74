using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Chest slots: list, start, open, boost, buy and the rewarded-video chest, with the loot events.</summary>
public class DBChestManager : DBRequestWrapper<DBChestManager>
{
    public string URL_GetChests = "chest/getChests";
    public string URL_InitializeChests = "chest/startChest";
    public string URL_OpenChests = "chest/openChest";
    public string URL_InsertChest = "chest/insertChest";
    public string URL_BoostChest = "chest/boostChest";
    public string URL_ShopChests = "chest/getShopChests";
    public string URL_PurchaseChest = "chest/purchaseChest";

    /// <summary>A chest's loot arrived (chest id, cards, coins, pets); raised after the inventory was updated.</summary>
    public event Action<int, List<DBCardData>, List<DBCurrencyData>, List<DBChestPet>>? OnOpenChestEvent;

    /// <summary>A boost returned the updated chest slots.</summary>
    public event Action<List<DBChestProgressData>>? OnReceiveChests;

    /// <summary>Failures are logged and reach onError, so the chest window is never left waiting.</summary>
    public void GetChests(Action<List<DBChestProgressData>>? onSuccess, Action<DBRequestError>? onError = null)
        => Get(URL_GetChests, null, r =>
        {
            var chests = r.Whole<List<DBChestProgressData>>();
            return () => onSuccess?.Invoke(chests);
        }, e =>
        {
            Log.Write("Error");
            onError?.Invoke(e);
        });

    public void InitializeChest(string code, Action<List<DBChestProgressData>>? onSuccess, Action<DBRequestError>? onError)
        => Post(URL_InitializeChests, Fields(("code", code)), r =>
        {
            var chests = r.Whole<List<DBChestProgressData>>();
            return () => onSuccess?.Invoke(chests);
        }, LogCode(onError));

    public void OpenChest(string code, Action<DBRequestError>? onError)
        => Post(URL_OpenChests, Fields(("code", code)), ReadLoot, LogCode(onError));

    /// <summary>A "boost" reply raises <see cref="OnReceiveChests"/>, a "loot" reply is handled as an opened chest, anything else does nothing.</summary>
    public void BoostChest(string code, Action<DBRequestError>? onError = null)
        => Post(URL_BoostChest, Fields(("code", code)), r =>
        {
            string? type = r.Find("type") is { Type: Newtonsoft.Json.Linq.JTokenType.String } t ? (string?)t : null;
            switch (type)
            {
                case "boost":
                    var chests = r.Required<List<DBChestProgressData>>("chests");
                    return () => OnReceiveChests?.Invoke(chests);
                case "loot":
                    return ReadLoot(r);
                default:
                    return () => { };
            }
        }, LogCode(onError));

    public void PurchaseChest(int chestId, int coinId, Action? onSuccess, Action<DBRequestError>? onError)
        => Post(URL_PurchaseChest, Fields(("chest_id", chestId), ("coin_id", coinId)), r =>
        {
            var coins = r.Required<List<DBCurrencyData>>("inventory_coins");
            return () =>
            {
                Log.Write(r.Text);
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke();
            };
        }, onError);

    /// <summary>Adds the chest of a watched rewarded video; the reply is the updated slot list.</summary>
    public void InsertChest(int chestId, Action<List<DBChestProgressData>>? onSuccess = null, Action<DBRequestError>? onError = null)
        => Post(URL_InsertChest, Fields(("chest_id", chestId)), r =>
        {
            var chests = r.Whole<List<DBChestProgressData>>();
            return () => onSuccess?.Invoke(chests);
        }, LogCode(onError));

    /// <summary>The chests on sale with their prices.</summary>
    public void GetShopChests(Action<List<DBChestShop>>? onSuccess, Action<DBRequestError>? onError)
        => Get(URL_ShopChests, null, r =>
        {
            var chests = r.Whole<List<DBChestShop>>();
            return () => onSuccess?.Invoke(chests);
        }, onError);

    private Action ReadLoot(DBReply r)
    {
        int chestId = r.RequiredInt("chest_id");
        var cards = r.Required<List<DBCardData>>("loot_cards");
        var coins = r.Required<List<DBCurrencyData>>("loot_coins");
        var pets = r.Required<List<DBChestPet>>("loot_pets");
        var inventoryCards = r.Required<List<DBGenericElement>>("inventory_cards");
        var inventoryCoins = r.Required<List<DBCurrencyData>>("inventory_coins");
        return () =>
        {
            Inventory.UpdateInventory(inventoryCards);
            Inventory.UpdateCoinInventory(inventoryCoins);
            OnOpenChestEvent?.Invoke(chestId, cards, coins, pets);
        };
    }

    private static Action<DBRequestError> LogCode(Action<DBRequestError>? onError) => e =>
    {
        Log.Write(e.code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        onError?.Invoke(e);
    };
}
