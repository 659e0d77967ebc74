
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>
/// The signed-in state as the wrappers see it: keeps each value and writes every change to a journal,
/// noting the gold held at that moment so that a test can tell what the change saw.
/// </summary>
public sealed class RecordingState : ISignedInState
{
    private readonly DBInventory _inventory;

    public RecordingState(DBInventory inventory) => _inventory = inventory;

    public List<string> Journal { get; } = new();

    public int EquippedCharacterId = -1;
    public DBUserStatistics? Statistics;
    public DBUserBattlePassData? BattlePass;
    public DBTime? HoursReward;
    public DBPetData? EquippedPet;
    public DBUserGuildMember? Guild;

    /// <summary>Runs after each change, inside the setter, as an event subscriber would.</summary>
    public Action<string>? Observe;

    private void Note(string what)
    {
        Journal.Add($"{what} (gold {_inventory.GetUserCoin(CurrencyType.Gold)}, characters {_inventory.characters.Count})");
        Observe?.Invoke(what);
    }

    public void SetEquippedCharacter(int characterId)
    {
        EquippedCharacterId = characterId;
        Note("character " + characterId);
    }

    public void SetUserStatistics(DBUserStatistics? statistics)
    {
        Statistics = statistics;
        Note("statistics");
    }

    public void SetBattlePassData(DBUserBattlePassData? data)
    {
        BattlePass = data;
        Note("battle pass");
    }

    public void SetHoursRewardsData(DBTime? time)
    {
        HoursReward = time;
        Note("hours reward");
    }

    public void SetEquippedPet(DBPetData? equippedPet)
    {
        EquippedPet = equippedPet;
        Note(equippedPet == null ? "pet none" : "pet " + equippedPet.networkId);
    }

    public void SetGuild(DBUserGuildMember? userGuildMember)
    {
        Guild = userGuildMember;
        Note(userGuildMember == null ? "guild none" : "guild " + userGuildMember.guild?.tag);
    }
}
