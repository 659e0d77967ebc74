using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>
/// The part of the signed-in state that request replies write to. The setters that raise an event
/// (statistics, battle pass, hourly reward) store the value first and then raise it.
/// </summary>
public interface ISignedInState
{
    void SetEquippedCharacter(int characterId);

    void SetUserStatistics(DBUserStatistics? statistics);

    void SetBattlePassData(DBUserBattlePassData? data);

    void SetHoursRewardsData(DBTime? time);

    void SetEquippedPet(DBPetData? equippedPet);

    /// <summary>None when the user has left the clan.</summary>
    void SetGuild(DBUserGuildMember? userGuildMember);
}
