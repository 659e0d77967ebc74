using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The running battle pass in the catalogue: the pass, its time left and prices.</summary>
public sealed class DBBattlePassData
{
    [JsonProperty("battle_pass")] public DBBattlePass? DBBattlePass;
    [JsonProperty("time_left")] public DBTime? TimeLeft;
    [JsonProperty("prices")] public List<DBPrice>? prices;
    /// <summary>Every tier's prices (the basic tier's are also <see cref="prices"/>).</summary>
    [JsonProperty("license_prices")] public List<DBBattlePassLicensePrices>? licensePrices;

    public DBPrice? GetFirstPrice() => prices is { Count: > 0 } ? prices[0] : null;

    /// <summary>A tier's first price: the basic tier's from <see cref="prices"/>, the others' from their own list.</summary>
    public DBPrice? GetFirstPrice(BattlePassLicense license)
    {
        if (license == BattlePassLicense.BasicLicense && GetFirstPrice() is { } basic) return basic;
        var own = licensePrices?.Find(l => l.license == license)?.prices;
        return own is { Count: > 0 } ? own[0] : null;
    }
}

/// <summary>The prices of one tier of the pass.</summary>
public sealed class DBBattlePassLicensePrices
{
    [JsonProperty("battle_pass_licenses_id")] public BattlePassLicense license;
    [JsonProperty("prices")] public List<DBPrice>? prices;
}
