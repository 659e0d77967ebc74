/*
 * Wraps the list of top clans, which stays empty when the JSON omits it.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The best clans.</summary>
public sealed class DBGuildHome
{
    [JsonProperty("top_guilds")] public List<DBGuild> topGuilds = new();
}
