/*
 * Identifies one taken reward by its license and step together.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A battle-pass reward taken.</summary>
public sealed class DBUsersBattlePassRewards
{
    [JsonProperty("battle_pass_licenses_id")] public BattlePassLicense license;
    [JsonProperty("step")] public int step;
}
