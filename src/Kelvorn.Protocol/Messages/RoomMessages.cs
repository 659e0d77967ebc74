/*
 * Declares the messages of the room object as MessageDef fields, grouped by direction and topic.
 * MessageCatalog finds the public static MessageDef fields by reflection and indexes them by
 * behaviour, direction and wire name, so a new field needs no registration, but a repeated key
 * makes building the index throw. The declared types are the contract of a message:
 * MessageDef.Accepts refuses a value list whose count, order or exact types differ. RespawPlayer
 * takes its types from RespawnValues, so a change of layout there changes this message too.
 */
using Kelvorn.Protocol.Spawn;
using static Kelvorn.Protocol.Messages.Wire;

namespace Kelvorn.Protocol.Messages;

/// <summary>Messages of the room object, both ways.</summary>
public static class RoomMessages
{
    /// <summary>
    /// First part of the catalogue key for the messages below. It lets UpdateCharacterStatistics be
    /// declared here and in NetworkClientMessages with the same name and direction without a clash.
    /// Being private, it is not seen by the catalogue's search of public fields.
    /// </summary>
    private const NetBehaviour R = NetBehaviour.Room;

    // ---- client to server ----
    /// <summary>The 21 respawn values, laid out by RespawnValues.</summary>
    public static readonly MessageDef RespawPlayer = new(R, MessageDirection.ToServer, "RespawPlayer", RespawnValues.Types);
    public static readonly MessageDef ReadyToSpawn = Up(R, "ReadyToSpawn", B);
    public static readonly MessageDef ReadyToPlay = Up(R, "ReadyToPlay", B);
    public static readonly MessageDef RoomDestroyPlayer = Up(R, "RoomDestroyPlayer", S);
    /// <summary>
    /// An "On" prefix does not tell the direction: this one goes to the server, as do
    /// OnIntroComplete, OnTileCollider and OnGetGadget. Go by the section and the helper used, not
    /// by the name.
    /// </summary>
    public static readonly MessageDef OnUserDestroyed = Up(R, "OnUserDestroyed", B);
    public static readonly MessageDef Death = Up(R, "Death", I);
    /// <summary>
    /// OnNetworkMeleeDamage is declared with a different argument list, so these values cannot be
    /// passed on unchanged as the answer; the server has to build a new list.
    /// </summary>
    public static readonly MessageDef NetworkMeleeDamage = Up(R, "NetworkMeleeDamage", I, B, V2);
    /// <summary>
    /// Has the melee list plus one trailing argument. Accepts checks the count first, so the three
    /// values of a melee hit are refused here, and four values are refused by NetworkMeleeDamage.
    /// </summary>
    public static readonly MessageDef NetworkTechniqueDamage = Up(R, "NetworkTechniqueDamage", I, B, V2, I);
    public static readonly MessageDef RequestExplosionAtPosition = Up(R, "RequestExplosionAtPosition", V2);
    public static readonly MessageDef GetPlayersScoreboard = Up(R, "GetPlayersScoreboard", B);
    public static readonly MessageDef ReadyToRankedMode = Up(R, "ReadyToRankedMode", B);
    public static readonly MessageDef OnIntroComplete = Up(R, "OnIntroComplete", B);
    public static readonly MessageDef OnExitRoundMessage = Up(R, "OnExitRoundMessage", B);
    public static readonly MessageDef CheckForWinner = Up(R, "CheckForWinner", B);
    public static readonly MessageDef RequestScoreOnServer = Up(R, "RequestScoreOnServer", B);
    public static readonly MessageDef OnTeamMatchFinishMessage = Up(R, "OnTeamMatchFinishMessage", B);
    /// <summary>
    /// Easily confused with UpdateUserExperience, which has the same argument list but travels to
    /// the client, and with UpdateExperience, which takes three arguments instead of two.
    /// </summary>
    public static readonly MessageDef UpdateCharacterExperience = Up(R, "UpdateCharacterExperience", I, I);
    /// <summary>Argument: the cell JSON {"x","y","z"}.</summary>
    public static readonly MessageDef OnTileCollider = Up(R, "OnTileCollider", S);
    /// <summary>
    /// The id goes up in this message, but OnRegisterMission is declared with another argument
    /// type, so it does not echo the id back.
    /// </summary>
    public static readonly MessageDef RegisterMission = Up(R, "RegisterMission", I);
    public static readonly MessageDef OnGetGadget = Up(R, "OnGetGadget", I, I);
    /// <summary>A chat line typed by the player; the server's chat line has seven values.</summary>
    public static readonly MessageDef UpdateChatRequest = Up(R, "UpdateChat", S);
    public static readonly MessageDef RequestLeaveFromSpectatorMode = Up(R, "RequestLeaveFromSpectatorMode", B);
    public static readonly MessageDef NPCHealing = Up(R, "NPCHealing", I);
    public static readonly MessageDef OpenChest = Up(R, "OpenChest", I);

    // ---- server to client: spawn ----
    public static readonly MessageDef OnReadyToSpawn = Down(R, "OnReadyToSpawn", B);
    public static readonly MessageDef OnReadyToPlay = Down(R, "OnReadyToPlay", B);
    public static readonly MessageDef InitializeTimer = Down(R, "InitializeTimer", B);
    /// <summary>
    /// Despite "Request" in its name, this travels from server to client, so a lookup with
    /// MessageDirection.ToServer finds nothing and returns null.
    /// </summary>
    public static readonly MessageDef RequestAutomaticSpawn = Down(R, "RequestAutomaticSpawn", S);
    public static readonly MessageDef SetRespawEnabled = Down(R, "SetRespawEnabled", S);
    public static readonly MessageDef OnRoomDestroyPlayer = Down(R, "OnRoomDestroyPlayer", S);
    public static readonly MessageDef SetSpectatorMode = Down(R, "SetSpectatorMode", B);
    public static readonly MessageDef ConfigureBattleRoyaleGameplay = Down(R, "ConfigureBattleRoyaleGameplay", B);

    // ---- server to client: damage ----
    public static readonly MessageDef OnNetworkMeleeDamage = Down(R, "OnNetworkMeleeDamage", F, V2, B);
    public static readonly MessageDef OnNetworkTechniqueDamage = Down(R, "OnNetworkTechniqueDamage", F, V2, B);
    public static readonly MessageDef OnSyncTextFX = Down(R, "OnSyncTextFX", S, V2);
    /// <summary>
    /// Same argument list as RequestExplosionAtPosition, so values accepted for the request are
    /// accepted here without conversion.
    /// </summary>
    public static readonly MessageDef OnRequestExplosionAtPosition = Down(R, "OnRequestExplosionAtPosition", V2);

    // ---- server to client: ranked rounds ----
    public static readonly MessageDef OnReadyToRankedMode = Down(R, "OnReadyToRankedMode", I);
    public static readonly MessageDef OnInitializeRound = Down(R, "OnInitializeRound", B, F);
    public static readonly MessageDef OnKO = Down(R, "OnKO", I, B, B);
    public static readonly MessageDef OnTie = Down(R, "OnTie", B);
    /// <summary>
    /// Carries one argument more than OnUserWinMatch. A list built for the end of a round therefore
    /// fails Accepts when used for the end of the match, and the reverse.
    /// </summary>
    public static readonly MessageDef OnUserWinRound = Down(R, "OnUserWinRound", S, B);
    public static readonly MessageDef OnUserWinMatch = Down(R, "OnUserWinMatch", S);
    public static readonly MessageDef OnOpponentLeftRankedMatch = Down(R, "OnOpponentLeftRankedMatch", B);
    public static readonly MessageDef OnCancelMatch = Down(R, "OnCancelMatch", B);

    // ---- server to client: ends and scores ----
    public static readonly MessageDef OnTeamMatchEnds = Down(R, "OnTeamMatchEnds", I);
    public static readonly MessageDef DisposeTeamMode = Down(R, "DisposeTeamMode", S);
    /// <summary>Argument: {"users":[DBNetworkScore]}.</summary>
    public static readonly MessageDef DisposePlayMode = Down(R, "DisposePlayMode", S);
    public static readonly MessageDef OnRequestScoreboard = Down(R, "OnRequestScoreboard", S);
    /// <summary>
    /// The quoted spelling is the key that Find looks up. Changing it at one end only makes the
    /// lookup return null at the other, where the message is then dropped.
    /// </summary>
    public static readonly MessageDef SynchonizeScoreboard = Down(R, "SynchonizeScoreboard", S);
    public static readonly MessageDef UpdateLocalScoreboard = Down(R, "UpdateLocalScoreboard", I, I);
    public static readonly MessageDef OnSyncPVPProgress = Down(R, "OnSyncPVPProgress", S);
    public static readonly MessageDef UpdateUserExperience = Down(R, "UpdateUserExperience", I, I);
    public static readonly MessageDef UpdateExperience = Down(R, "UpdateExperience", I, I, I);
    public static readonly MessageDef UpdateCharacterStatistics = Down(R, "UpdateCharacterStatistics", I, S);

    // ---- server to client: map, storm, items, missions ----
    public static readonly MessageDef OnEnableAnimatedObjects = Down(R, "OnEnableAnimatedObjects", B);
    /// <summary>
    /// The position is declared with V3 here, while OnTileCollider brings the cell up as JSON text,
    /// so the server must parse the cell before it can send this.
    /// </summary>
    public static readonly MessageDef SyncTileDamage = Down(R, "SyncTileDamage", V3, F);
    /// <summary>
    /// Declared with a single S, unlike SyncTileDamage with its two arguments, so the two need
    /// separate handlers; BufferedTileDestroy differs from OnTileDestroy in the same way.
    /// </summary>
    public static readonly MessageDef BufferedTileDamage = Down(R, "BufferedTileDamage", S);
    public static readonly MessageDef OnTileDestroy = Down(R, "OnTileDestroy", V3);
    public static readonly MessageDef BufferedTileDestroy = Down(R, "BufferedTileDestroy", S);
    public static readonly MessageDef NetworkPrepareStorm = Down(R, "NetworkPrepareStorm", V2);
    /// <summary>
    /// Declares no arguments, so Accepts is true only for an empty value list. The elapsed time
    /// cannot be added to it for a late joiner, which is why NetworkStormElapsed is a message of
    /// its own.
    /// </summary>
    public static readonly MessageDef NetworkInitializeStorm = Down(R, "NetworkInitializeStorm");
    /// <summary>
    /// Seconds the storm has run, sent right after "NetworkInitializeStorm" to a player who joins a storm under
    /// way; a client that never hears it starts the storm from its beginning, as before.
    /// </summary>
    public static readonly MessageDef NetworkStormElapsed = Down(R, "NetworkStormElapsed", F);
    public static readonly MessageDef CreateGadget = Down(R, "CreateGadget", V2, I, I, I);
    public static readonly MessageDef DestroyPreviousGadgets = Down(R, "DestroyPreviousGadgets", S);
    public static readonly MessageDef OnRegisterMission = Down(R, "OnRegisterMission", B);
    public static readonly MessageDef OnUpdateMissionProgress = Down(R, "OnUpdateMissionProgress", I);
    public static readonly MessageDef OnCompleteMission = Down(R, "OnCompleteMission", B);
    public static readonly MessageDef DisposeMission = Down(R, "DisposeMission", B);
    /// <summary>Argument: NetworkCoin JSON.</summary>
    public static readonly MessageDef OnGetLootCoin = Down(R, "OnGetLootCoin", S);

    // ---- server to client: logs and chat ----
    public static readonly MessageDef UpdateLog = Down(R, "UpdateLog", S, I, S);
    public static readonly MessageDef GlobalLog = Down(R, "GlobalLog", S, I, S);
    /// <summary>
    /// This and the next two messages share one argument list and differ only in name. Accepts
    /// cannot notice if the wrong one of the three is used.
    /// </summary>
    public static readonly MessageDef Log_OnDefeatHimself = Down(R, "Log_OnDefeatHimself", S, I);
    public static readonly MessageDef Log_OnDefeatByMob = Down(R, "Log_OnDefeatByMob", S, I);
    public static readonly MessageDef Log_OnDefeatByTechnique = Down(R, "Log_OnDefeatByTechnique", S, I);
    /// <summary>
    /// Seven arguments, of which several neighbours share a type. Accepts catches a swap between
    /// different types, but swapping the second and third, or the last two, passes the check and
    /// reaches the client in the wrong places.
    /// </summary>
    public static readonly MessageDef UpdateLogPVP = Down(R, "UpdateLogPVP", S, I, I, S, I, S, S);
    /// <summary>
    /// Shares its wire name with UpdateChatRequest; the index keeps both because direction is part
    /// of the key. GlobalChat has one S fewer, so a list of seven values built for this message is
    /// refused there.
    /// </summary>
    public static readonly MessageDef UpdateChat = Down(R, "UpdateChat", S, S, S, S, I, I, I);
    public static readonly MessageDef GlobalChat = Down(R, "GlobalChat", S, S, S, I, I, I);
    public static readonly MessageDef RoomInfo = Down(R, "RoomInfo", I, I, S);

    /// <summary>Log texts of UpdateLog that the client replaces by its own words.</summary>
    public const string LogJoin = "#0", LogLeave = "#1", LogRoom = "#2", LogDimension = "#3";
}
