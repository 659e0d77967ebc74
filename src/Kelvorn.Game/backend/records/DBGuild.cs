using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A clan with its members, invitations and scores.</summary>
public sealed class DBGuild
{
    [JsonProperty("name")] public string name = "";
    [JsonProperty("description")] public string description = "";
    [JsonProperty("tag")] public string tag = "";
    [JsonProperty("tag_color")] public int tagColor;
    [JsonProperty("additional_members")] public int additionalMembers;
    [JsonProperty("current_members")] public int currentMembers;
    [JsonProperty("global_score")] public int globalScore;
    [JsonProperty("guild_members")] public List<DBGuildMember> guildMembers = new();
    [JsonProperty("guilds_members_invitations")] public List<DBGuildMemberInvitation> dBGuildMemberInvitations = new();
    [JsonProperty("scores")] public List<DBGuildScore> scores = new();

    /// <summary>The one category there is; none when the clan has no score yet.</summary>
    public DBGuildScore? GetScore(GuildScoreCategory category) => scores.Count > 0 ? scores[0] : null;
}
