using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The windows the character window opens beside itself (statistics, rankings, character missions),
/// given by whoever builds them. Each call gets the handler that gives the character window its input
/// back when that window closes.
/// </summary>
public interface ICharacterSideWindows
{
    void OpenStatistics(DBCharacterData record, Fighter.Character character, Action onClose);

    void OpenRanking(Fighter.Character character, Action onClose);

    /// <summary>
    /// Asks for the character's missions. notAvailable when it has none; downloaded with the way to hook
    /// the missions window's back button, then the missions window opens; closed when it has closed.
    /// </summary>
    void RequestCharacterMissions(int characterId, Action notAvailable, Action<Action<Action>> downloaded, Action closed);
}

/// <summary>Where the character window finds its side windows.</summary>
public static class CharacterSideWindows
{
    public static ICharacterSideWindows? Current { get; set; }
}
