/*
 * Wraps one owned license; DBUserBattlePassData searches a list of these.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A battle-pass license owned.</summary>
public sealed class DBUsersBattlePassLicenses
{
    [JsonProperty("battle_pass_licenses_id")] public BattlePassLicense license;
}
