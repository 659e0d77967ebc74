namespace Kelvorn.Backend;

/// <summary>Paths the client reads from its settings rather than from code: the server defines them here.</summary>
public static class BackendPaths
{
    /// <summary>Base path under which every endpoint lives; the client's base URL ends with it.</summary>
    public const string Root = "/api/";

    public const string Patcher = "patcher/getPatcher";
    public const string BattlePassPrices = "battlePass/getPrices";
    public const string BattlePassPurchase = "battlePass/purchase";
    public const string BattlePassRewards = "battlePass/claimReward";
    public const string GetChests = "chest/getChests";
    public const string InitializeChests = "chest/startChest";
    public const string OpenChests = "chest/openChest";
    public const string InsertChest = "chest/insertChest";
    public const string BoostChest = "chest/boostChest";
    public const string ShopChests = "chest/getShopChests";
    public const string PurchaseChest = "chest/purchaseChest";
}
