/*
 * Answers which battle-pass licenses the user owns and which rewards were taken, by searching the
 * lists read from the backend.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The user's battle-pass progress, licenses and taken rewards.</summary>
public sealed class DBUserBattlePassData
{
    [JsonProperty("user_progress")] public DBUsersBattlePassProgress? userProgress;
    [JsonProperty("unlocked_licenses")] public List<DBUsersBattlePassLicenses> userLicenses = new();
    [JsonProperty("taken_rewards")] public List<DBUsersBattlePassRewards> takenRewards = new();

    /// <summary>
    /// The null check matters because an explicit null in the JSON replaces the initial empty list.
    /// </summary>
    public bool HasBattlePassLicense(BattlePassLicense license) => userLicenses != null && userLicenses.Exists(l => l.license == license);

    /// <summary>
    /// License and step must both match: step 3 taken under one license leaves step 3 of another
    /// untaken.
    /// </summary>
    public bool WasTakenReward(BattlePassLicense license, int step) => takenRewards != null && takenRewards.Exists(r => r.license == license && r.step == step);

    [JsonIgnore] public bool HasBattlePassLicenses => userLicenses != null && userLicenses.Count > 0;
}
