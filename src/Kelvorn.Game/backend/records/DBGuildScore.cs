/*
 * Pairs a score with a category; DBGuild lists these and hands out the first.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A clan score.</summary>
public sealed class DBGuildScore
{
    [JsonProperty("category")] public GuildScoreCategory category;
    [JsonProperty("score")] public int score;
}
