namespace Kelvorn.Game.Backend.Records;

/// <summary>One row of a clan's member list: the member, a score of theirs and their total.</summary>
public sealed class GuildMemberData
{
    public DBUser DBUser;
    public DBGuildScore score;
    public int totalScore;

    public GuildMemberData(DBUser user, DBGuildScore score, int totalScore)
    {
        DBUser = user;
        this.score = score;
        this.totalScore = totalScore;
    }
}
