using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Game.Core;
using Kelvorn.Network.Client;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using MatchType = Kelvorn.Protocol.Records.MatchType;

namespace Kelvorn.Game.Net;

// The server's messages to the connection object, by the names they travel under.
public partial class NetworkClient
{
    [NetMessage]
    private void ConectadoComSucesso(int playerId) => LoginConfirmed(playerId);

    [NetMessage]
    private void OnClientConnectedToServer(int playerId) => LoginConfirmed(playerId);

    private void LoginConfirmed(int playerId)
    {
        NetworkId = playerId;
        isConnected = true;
        _onConnectSucess?.Invoke();
    }

    [NetMessage]
    private void FailedVersion() { }

    [NetMessage]
    private void OnJoinRoom(string roomJson, bool isRankedMatch, bool onLobby, bool enablePvp, int gameSettings, bool useTimer, Vector2 spawnPosition)
    {
        Host.RoutineRunner.StopTagged(RoutineTag);
        IsRankedMatch = isRankedMatch;
        OnLobby = onLobby;
        EnablePVP = enablePvp;
        GameSettings = gameSettings;
        IsSpectator = false;
        SetRoomData(ReadRoom(roomJson));
        // Every joined room brings its own rules; nothing is kept from the last one.
        matchSettings = roomData == null ? null : MatchSettingsOf(roomData);
        SetInitialSpawnPosition(spawnPosition);
        if (OnPlayerConnectRoom != null)
        {
            OnPlayerConnectRoom.Invoke();
            return;
        }
        LoadGameplayScene();
    }

    /// <summary>The match settings a room's properties carry (team mode, flight, techniques, gadgets, map).</summary>
    public static MatchLobbySettings MatchSettingsOf(RoomProps room) => new()
    {
        name = room.roomName,
        mapId = room.roomMap,
        mapVariation = room.mapVariation,
        teamMode = room.teamMode,
        canFly = room.canFly,
        canUseTechniques = room.canUseTechniques,
        useGadgets = room.useGadgets,
    };

    /// <summary>The tag of the routines a room join stops.</summary>
    public const string RoutineTag = "network";

    private static RoomProps? ReadRoom(string json)
    {
        if (WireJson.TryDeserialize<RoomProps>(json, out var props, out string error)) return props;
        Log.Write($"NetworkClient: unreadable room properties: {error}");
        return null;
    }

    [NetMessage]
    private void OnConnectRoomAsSpecator(string roomJson, bool useTimer)
    {
        IsSpectator = true;
        OnLobby = false;
        Host.RoutineRunner.StopTagged(RoutineTag);
        SetRoomData(ReadRoom(roomJson));
        // The arena is set up for watching and the group joined, as for a player (the other flags stay as they were).
        LoadMatchScene();
    }

    [NetMessage]
    private void Error(string error) => _onConnectRoomFail?.Invoke(error);

    [NetMessage]
    private void OnPlayerJoinGroup(int matchType, string scoreboardJson)
    {
        IsPlaying = true;
        if (Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayConfiguration>() is { } arena)
        {
            var settings = (arena.Settings ?? StaticComponents.Instance?.Lua)?.GameSetting(GameSettings);
            arena.OnUserReady();
            arena.OnPlayerJoinedGroup(settings, (MatchType)matchType);
        }
        ConfigureTeamHud(scoreboardJson);
        OnPlayerJoinedGroup?.Invoke((MatchType)matchType, scoreboardJson);
    }

    [NetMessage]
    private void ServerList(string roomsJson)
    {
        roomList.Clear();
        var once = _onRequestData;
        _onRequestData = null;
        once?.Invoke(roomsJson);
    }

    [NetMessage]
    private void VersusMatchFail(string reason) => OnVersusMatchFail?.Invoke(reason);

    [NetMessage]
    private void OnCancelRankedMatch(bool value) => OnCancelFindMatch?.Invoke(value);

    /// <summary>Receivers of the ranked search's answers.</summary>
    public Action<string>? OnVersusMatchFail { get; set; }

    public Action<bool>? OnCancelFindMatch { get; set; }

    [NetMessage]
    private void OnNetworkLobbyConnect(int groupId, string lobbyJson)
    {
        if (WireJson.TryDeserialize<MatchLobbySettings>(lobbyJson, out var settings, out _)) matchSettings = settings;
        OnNetworkLobbyConnectCallback?.Invoke(groupId, lobbyJson);
    }

    [NetMessage]
    private void OnNetworkLobbyLeave(bool value) => OnLeaveGameplayLobby?.Invoke();

    [NetMessage]
    private void SyncNetworkPlayers(string playersJson)
    {
        if (!WireJson.TryDeserialize<List<NetworkPlayerInfo>>(playersJson, out var players, out _) || players == null) return;
        networkPlayers = players;
        OnReceiveGenericTeam?.Invoke(players);
    }

    [NetMessage]
    private void OnNetworkPlayerReady(int status, int networkId) => OnPlayerStatusChanged?.Invoke((PlayerLobbyStatus)status, networkId);

    [NetMessage]
    private void ServerResponse(int code) => OnServerResponseCallback?.Invoke(code);

    /// <summary>The match clock the server keeps, in seconds.</summary>
    public float MatchTimer { get; private set; }

    [NetMessage]
    private void SyncTimer(float seconds) => MatchTimer = seconds;

    [NetMessage]
    private void OnRequestFail(int code)
    {
        Log.Write($"NetworkClient: the server refused a request ({code}).");
        var flow = Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayManager>();
        if (flow != null) flow.OnRequestFail(code);
        else OnRequestFailResult(false); // nothing to ask the player in: the plain answer
    }

    /// <summary>The player's answer to a refused request.</summary>
    public void OnRequestFailResult(bool value) => Send(Kelvorn.Protocol.Messages.NetworkClientMessages.OnRequestFailResult, value);

    [NetMessage]
    private void UpdateCharacterStatistics(int characterId, string statisticsJson) { }

    /// <summary>Seconds the end-of-spectating notice stays before the way back.</summary>
    public const float SpectatorEndSeconds = 2f;

    /// <summary>The watched match is over: a notice, and two seconds later the way back to the main scene.</summary>
    [NetMessage]
    private void DisposeSpectator(bool value)
    {
        OnDisposeSpectator?.Invoke();
        var dialog = Kelvorn.Game.UI.Flexible.FlexibleWindow.Instance;
        dialog?.OnNotice("Game", "The match is over, thanks for joining!", null, null);
        StartRoutine(After(SpectatorEndSeconds, () =>
        {
            if (Kelvorn.Engine.Scene.Alive.Is(dialog)) dialog!.ExternalClose(DisconnectAndDispose);
            else DisconnectAndDispose();
        }));
    }

    /// <summary>One-shot receiver of the next unlimited-mode result text.</summary>
    public Action<string>? OnSyncScoreEvent { get; set; }

    [NetMessage]
    private void OnSyncUnlimitedScore(string results)
    {
        var once = OnSyncScoreEvent;
        OnSyncScoreEvent = null;
        if (once != null)
        {
            once(results);
            return;
        }
        // Nobody waits for it: the game-over screen, then the way back past an advertisement.
        void Back() => DisconnectFromServer(() =>
        {
            var ads = Host.Scenes.FindFirstActive<Kelvorn.Game.Core.Ads.AdmobHandler>();
            if (ads == null) DisposeGameMode();
            else ads.ShowInterstitialAd(DisposeGameMode);
        });
        var screen = Host.Scenes.FindFirstActive<Kelvorn.Game.Match.KelvornOverScreen>();
        if (screen == null)
        {
            Back();
            return;
        }
        screen.Configure(results);
        screen.Open(Back);
    }

    /// <summary>Raised with the ranked result text at a ranked match's end.</summary>
    public event Action<string>? OnRankedResult;

    [NetMessage]
    private void OnSyncRankedGameMode(string results) => OnRankedResult?.Invoke(results);

    /// <summary>Raised at the end of a match that gave a chest, once its id is stored.</summary>
    public event Action<int>? OnChestResult;

    [NetMessage]
    private void OnSyncComplete(int chestId)
    {
        ChestId = chestId;
        OnChestResult?.Invoke(chestId);
    }

    [NetMessage("AbandonarPartida")]
    private void AbandonarPartidaRequested() => AbandonarPartida();

    /// <summary>Raised when the server has taken the player out of the match.</summary>
    public event Action<int>? OnAbandonMatch;

    [NetMessage]
    private void AbandonarPartidaCallback(int value) => OnAbandonMatch?.Invoke(value);

    [NetMessage]
    private void OnSyncInventory(int value) => InventorySynced(value > 0);

    [NetMessage]
    private void OnSyncScore(bool value) => ScoreSynced(value);

    [NetMessage]
    private void OnSyncScoreFail(bool value) => ScoreSynced(false);

    [NetMessage]
    private void GetServerInfos(int players, int rooms) => Log.Write($"NetworkClient: {players} players in {rooms} rooms.");

    [NetMessage]
    private void ObjectCount(int count) => Log.Write($"NetworkClient: {count} objects on the server.");

    [NetMessage]
    private void DebugList(string list) => Log.Write("NetworkClient: " + list);

    [NetMessage]
    private void OnRoomResult(string a, string b) { }

    [NetMessage]
    private void CoinEventFeedback(int value) { }

    [NetMessage]
    private void ReceiveMessage(string a, string b, string c, int d) { }
}
