using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Backend.Client;

/// <summary>
/// What the backend said about the signed-in user that is not a possession. Filled by the login reply and
/// kept current by the request wrappers; three setters raise events so open screens can redraw.
/// </summary>
public class DBAuth : Singleton<DBAuth>, ISignedInState
{
    public DBUser? user;
    public bool IsConnected;
    public int equippedCharacterId = -1;
    public DBUserStatistics? userStatistics;
    public DBPetData? equippedPet;
    public List<DBBan>? bans;
    public List<DBUserPrivilege>? privileges;
    public DBUserBattlePassData? battlePassData;
    public DBTime? hoursRewardData;
    public DBDailyGift? DailyGift;
    public List<DBStorage> userStorages = new();
    public DBUserGuildMember? userGuildMember;

    public event Action<DBUserStatistics?>? OnUpdateStatistics;
    public event Action<DBUsersBattlePassProgress?>? OnUpdateBattlePassEvent;
    public event Action<DBTime?>? OnUpdateHoursRewardDataEvent;

    public DBUser? User => user;
    public int EquippedCharacterId => equippedCharacterId;
    public DBUserStatistics? UserStatistics => userStatistics;
    public DBPetData? EquippedPet => equippedPet;
    public List<DBBan>? Bans => bans;
    public List<DBUserPrivilege>? Privileges => privileges;
    public DBUserBattlePassData? BattlePassData => battlePassData;
    public DBTime? HoursRewardData => hoursRewardData;
    public DBUserGuildMember? UserGuildMember => userGuildMember;
    public List<DBStorage> UserStorages => userStorages;

    public bool OnGuild => userGuildMember != null;

    public bool HasUserStorage(int storageId) => userStorages != null && userStorages.Exists(s => s.storagesId == storageId);

    /// <summary>The highest-priority privilege, or none.</summary>
    public DBUserPrivilege? GetPrivilege => privileges is { Count: > 0 } ? privileges[0] : null;

    public bool HasBattlePass => battlePassData?.userProgress != null;

    public bool HasBattlePassLicense(BattlePassLicense license) => battlePassData != null && battlePassData.HasBattlePassLicense(license);

    public int GetBattlePassLevel => battlePassData?.userProgress?.level ?? 0;

    /// <summary>Without battle-pass data every reward counts as taken, so nothing offers to claim one.</summary>
    public bool WasTakenReward(BattlePassLicense license, int index) => battlePassData == null || battlePassData.WasTakenReward(license, index);

    public DBUsersBattlePassProgress? GetBattlePassProgress => battlePassData?.userProgress;

    public void Initialize(DBUser? user)
    {
        IsConnected = true;
        this.user = user;
    }

    public void SetEquippedCharacter(int characterId) => equippedCharacterId = characterId;

    public void SetUserStorages(List<DBStorage>? dBStorages) => userStorages = dBStorages ?? new();

    public void SetEquippedPet(DBPetData? equippedPet) => this.equippedPet = equippedPet;

    public void SetGuild(DBUserGuildMember? userGuildMember) => this.userGuildMember = userGuildMember;

    public void SetBan(List<DBBan>? bans) => this.bans = bans;

    /// <summary>Highest priority first; equal priorities keep the order they came in (a stable sort).</summary>
    public void SetPrivileges(List<DBUserPrivilege>? privileges)
    {
        this.privileges = privileges == null ? null : privileges.OrderByDescending(p => p?.privilege?.priority ?? 0).ToList();
    }

    public void SetUserStatistics(DBUserStatistics? statistics)
    {
        userStatistics = statistics;
        OnUpdateStatistics?.Invoke(statistics);
    }

    public void SetBattlePassData(DBUserBattlePassData? data)
    {
        battlePassData = data;
        OnUpdateBattlePassEvent?.Invoke(data?.userProgress);
    }

    public void SetHoursRewardsData(DBTime? time)
    {
        hoursRewardData = time;
        OnUpdateHoursRewardDataEvent?.Invoke(time);
    }

    /// <summary>Drops every subscriber of the three events; the values stay.</summary>
    public void Dispose()
    {
        OnUpdateStatistics = null;
        OnUpdateBattlePassEvent = null;
        OnUpdateHoursRewardDataEvent = null;
    }
}
