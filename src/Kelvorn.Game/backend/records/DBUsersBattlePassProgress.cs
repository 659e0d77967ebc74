/*
 * Holds the battle-pass level and experience, separate from the account statistics.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Battle-pass experience and level.</summary>
public sealed class DBUsersBattlePassProgress
{
    [JsonProperty("experience")] public int experience;
    [JsonProperty("level")] public int level;
}
