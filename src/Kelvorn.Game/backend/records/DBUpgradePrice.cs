/*
 * Gives one upgrade step's price in one coin and the levels it requires; DBUpgrade.GetUpgradePrice
 * finds it by upgradeIndex.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The price of one upgrade step.</summary>
public sealed class DBUpgradePrice
{
    [JsonProperty("coin_id")] public int coinId;
    [JsonProperty("upgrade_index")] public int upgradeIndex;
    [JsonProperty("required_character_level")] public int requiredCharacterLevel;
    [JsonProperty("required_account_level")] public int requiredAccountLevel;
    [JsonProperty("price")] public int price;

}
