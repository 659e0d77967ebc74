using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One row of a clan list: its name, rank picture and score, with the clan record.</summary>
public sealed class GuildData
{
    public string name;
    public Sprite? patentIcon;
    public int score;
    public DBGuild DBGuild;

    public GuildData(string name, Sprite? patentIcon, int score, DBGuild guild)
    {
        this.name = name;
        this.patentIcon = patentIcon;
        this.score = score;
        DBGuild = guild;
    }
}
