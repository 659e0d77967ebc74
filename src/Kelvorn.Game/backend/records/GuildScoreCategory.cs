namespace Kelvorn.Game.Backend;

/// <summary>Clan score categories.</summary>
public enum GuildScoreCategory
{
    Unlimited = 1,
}
