namespace Kelvorn.Game.Backend.Records;

/// <summary>Clan score categories.</summary>
public enum GuildScoreCategory
{
    Unlimited = 1,
}
