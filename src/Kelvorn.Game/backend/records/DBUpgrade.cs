using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An attribute upgrade of the catalogue with its prices per step.</summary>
public sealed class DBUpgrade
{
    [JsonProperty("id")] public AttributeType type;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("max_upgrades")] public int maxUpgrades;
    [JsonProperty("prices")] public List<DBUpgradePrice> prices = new();

    public DBUpgradePrice? GetUpgradePrice(int upgradeIndex) => prices.Find(p => p.upgradeIndex == upgradeIndex);
}
