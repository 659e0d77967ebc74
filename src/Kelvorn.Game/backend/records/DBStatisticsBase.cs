/*
 * Maps backend counters to public fields that the JSON reader fills, each mirrored by a read-only
 * property. The properties pass the fields through, so they follow any later change to them.
 * DBUserStatistics derives from this class and adds nothing of its own.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The twelve counters shared by account and character statistics.</summary>
public abstract class DBStatisticsBase
{
    [JsonProperty("level")] public int level;
    [JsonProperty("experience")] public int experience;
    [JsonProperty("kill")] public int kill;
    [JsonProperty("death")] public int death;
    [JsonProperty("reborn")] public int reborn;
    [JsonProperty("used_recovery_items")] public int used_recovery_items;
    [JsonProperty("executed_techniques")] public int executed_techniques;
    [JsonProperty("received_techniques")] public int received_techniques;
    /// <summary>
    /// Held as a float, while the other counters are whole numbers.
    /// </summary>
    [JsonProperty("damage_inflicted")] public float damage_inflicted;
    [JsonProperty("total_recoil")] public int total_recoil;
    [JsonProperty("total_defense")] public int total_defense;
    [JsonProperty("total_played_times")] public int total_played_times;

    /// <summary>
    /// JsonIgnore keeps the getters out of the JSON, where the same value would otherwise be
    /// written twice, as level and as Level.
    /// </summary>
    [JsonIgnore] public int Level => level;
    [JsonIgnore] public int Experience => experience;
    [JsonIgnore] public int Kill => kill;
    [JsonIgnore] public int Death => death;
    [JsonIgnore] public int Reborn => reborn;
    [JsonIgnore] public int UsedRecoveryItems => used_recovery_items;
    [JsonIgnore] public int ExecutedTechniques => executed_techniques;
    [JsonIgnore] public int ReceivedTechniques => received_techniques;
    [JsonIgnore] public float DamageInflicted => damage_inflicted;
    [JsonIgnore] public int TotalRecoil => total_recoil;
    [JsonIgnore] public int TotalDefense => total_defense;
    [JsonIgnore] public int TotalPlayedTimes => total_played_times;
}
