/*
 * Keeps the start settings of the lobby's buttons as data, so that LobbyMenuController.Run can
 * start them through one path. Run checks the gate, plays the sound, blocks and fades as the row
 * says, raises OnActionStarted with Handler, then hands the action a one-time close handler. That
 * handler undoes just the block and the fade the row asked for, so changing a flag here changes
 * both the start and the way back.
 */
namespace Kelvorn.Game.Menus;

/// <summary>
/// How one lobby button starts: whether it plays the button sound, blocks the lobby's input and fades the
/// lobby out, and whether the ad-block gate stops it (before or after the sound).
/// </summary>
public sealed record LobbyActionRow(string Handler, bool Sound, bool Block, bool Fade, bool AdGate = false, bool GateFirst = false)
{
    public static readonly LobbyActionRow UserProfile = new("InputUserProfile", false, true, true);
    public static readonly LobbyActionRow Codes = new("InputCodes", true, true, true);
    /// <summary>
    /// Fade is false because InputHoursReward runs the fade itself once the reward has arrived.
    /// SetAlpha toggles, so a fade from Run as well would bring the lobby back behind the reward.
    /// </summary>
    public static readonly LobbyActionRow HoursReward = new("InputHoursReward", true, true, false);
    public static readonly LobbyActionRow BattlePass = new("InputBattlePass", true, false, true);
    public static readonly LobbyActionRow OpenInventory = new("InputOpenInventory", true, true, true);
    public static readonly LobbyActionRow OpenChests = new("InputOpenChests", true, false, false);
    public static readonly LobbyActionRow Chests = new("InputChests", true, false, true);
    public static readonly LobbyActionRow Tutorial = new("InputTutorial", true, true, false);
    public static readonly LobbyActionRow AdventureMode = new("InputAdventureMode", false, true, true);
    /// <summary>
    /// With ads blocked the gate stops this row before the sound. CreateRoom and RoomList leave
    /// GateFirst false, so there the button sound plays first and then the notice opens.
    /// </summary>
    public static readonly LobbyActionRow VersusMode = new("InputVersusMode", true, true, true, AdGate: true, GateFirst: true);
    public static readonly LobbyActionRow UserRanking = new("InputUserRanking", true, true, true);
    public static readonly LobbyActionRow Missions = new("InputMissions", true, true, true);
    public static readonly LobbyActionRow LuckyWheels = new("InputLuckyWheels", true, false, true);
    public static readonly LobbyActionRow Close = new("InputClose", false, false, false);
    public static readonly LobbyActionRow Options = new("InputOptions", false, true, true);
    public static readonly LobbyActionRow Character = new("InputCharacter", true, false, true);
    public static readonly LobbyActionRow Store = new("InputStore", false, false, false);
    public static readonly LobbyActionRow AdvertisingWindow = new("InputAdvertisingWindow", true, false, true);
    public static readonly LobbyActionRow ConnectLobby = new("InputConnectLobby", false, true, true);
    public static readonly LobbyActionRow Shop = new("OpenShop", true, true, true);
    public static readonly LobbyActionRow CreateRoom = new("InputCreateRoom", true, true, true, AdGate: true);
    public static readonly LobbyActionRow RoomList = new("InputRoomList", true, true, true, AdGate: true);
    public static readonly LobbyActionRow Discord = new("OpenDiscord", false, false, false);
    public static readonly LobbyActionRow Youtube = new("OpenYoutube", false, false, false);
    public static readonly LobbyActionRow Clans = new("InputClans", true, true, true);

    /// <summary>
    /// Static initializers run in the order they are written, so this list must stay below the
    /// rows; above them it would hold nulls. A new row has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<LobbyActionRow> All { get; } = new[]
    {
        UserProfile, Codes, HoursReward, BattlePass, OpenInventory, OpenChests, Chests, Tutorial, AdventureMode, VersusMode,
        UserRanking, Missions, LuckyWheels, Close, Options, Character, Store, AdvertisingWindow, ConnectLobby, Shop,
        CreateRoom, RoomList, Discord, Youtube, Clans,
    };
}
