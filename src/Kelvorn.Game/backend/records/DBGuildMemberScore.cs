/*
 * Pairs a member's score with the category it counts for.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A member's score.</summary>
public sealed class DBGuildMemberScore
{
    [JsonProperty("category")] public GuildScoreCategory category;
    [JsonProperty("score")] public int score;
}
