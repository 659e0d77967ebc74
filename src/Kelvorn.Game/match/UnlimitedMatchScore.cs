namespace Kelvorn.Game.Match;

/// <summary>The score of one player at the end of an unlimited match.</summary>
public class UnlimitedMatchScore
{
    public int kill;
    public int death;
    public int experience;
}
