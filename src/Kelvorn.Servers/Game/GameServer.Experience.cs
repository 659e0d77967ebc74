using Kelvorn.Backend.Model;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    /// <summary>
    /// What the player's experience bar shows: the character's stored experience with this session's gains on top,
    /// and the level the backend will give that total, so the bar levels up when the stored level will.
    /// </summary>
    private static (int Experience, int Level) ShownExperience(GamePlayer player)
    {
        // The fighter's character: what the backend stored at sign-in and what that character earned since.
        long total = player.CharacterExperience(player.Fighter?.CharacterId ?? 0);
        int experience = (int)Math.Clamp(total, 0, int.MaxValue);
        return (experience, UserStatistics.LevelOf(experience));
    }
}
