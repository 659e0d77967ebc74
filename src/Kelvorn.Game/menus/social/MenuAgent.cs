using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using GameMode = Kelvorn.Protocol.Records.GameMode;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>
/// The front end's two room flows over the master server's screens: the create-room wizard (mode, for
/// beginners a character, map, then the room dialog) and the room list, from which a room can also be made.
/// Dispose clears the menus' subscriptions before the client leaves the menus for a game server.
/// </summary>
public class MenuAgent : Singleton<MenuAgent>
{
    public const string CreateRoomKey = "a164";
    public const string NoAnswer = "The room list did not arrive. Please try again later.";

    /// <summary>Seconds the room list is waited for before the lobby is given back.</summary>
    public float roomListTimeout = 10f;

    public readonly List<GameMode> availableGameModes = new() { GameMode.Beginners, GameMode.Unlimited };
    public List<NodeRoom> rooms = new();

    public Action? OnInputClose { get; set; }
    public Action<int, string>? OnConnectRoom { get; set; }
    public Action? OnInputCloseRoomList;

    private Action? _listClosed;

    /// <summary>What gives the lobby back after the wizard's room is left (a team room's lobby window, closed).</summary>
    public Action? WizardBack { get; private set; }
    private bool _listSubscribed;

    private static T Ensure<T>(string name) where T : Behaviour, new()
    {
        if (DynamicScrollWindow.Instance == null) new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();
        if (FlexibleWindow.Instance == null) new SceneObject("Dialog").AddComponent<FlexibleWindow>();
        return SceneObject.FindFirstActive<T>() ?? new SceneObject(name).AddComponent<T>();
    }

    /// <summary>Starts the wizard at its mode step; onCloseEvent runs when the user backs out of that step.</summary>
    public void CreateRoom(Action? onCloseEvent)
    {
        WizardBack = onCloseEvent;
        var modes = Ensure<GameModeWindow>("Game modes");
        modes.OnInputClose = OnInputClose;
        modes.RequestGameModeSelection(availableGameModes, mode =>
        {
            Ensure<SimpleCreateRoom>("Room dialog").SetGameMode(mode);
            if (mode != GameMode.Beginners)
            {
                MapStep(onCloseEvent);
                return;
            }
            // Beginners choose a character first; the picker answers while it is in the scene.
            if (RoomManager.PickCharacter == null) Ensure<CharacterPicker>("Character picker");
            var pick = RoomManager.PickCharacter;
            if (pick == null) MapStep(onCloseEvent);
            else pick(() => MapStep(onCloseEvent), () => CreateRoom(onCloseEvent));
        }, onCloseEvent);
    }

    private void MapStep(Action? onCloseEvent)
    {
        Ensure<SimpleServerConnect>("Server connector"); // the wizard's last step connects through it
        var maps = StaticComponents.Instance?.Lua.maps.mapList ?? new List<MapVariation>();
        Ensure<MapSelection>("Maps").RequestMapSelection(maps, (map, _) =>
        {
            var dialog = Ensure<SimpleCreateRoom>("Room dialog");
            dialog.SetMap(map);
            dialog.LobbyBack = WizardBack;
            dialog.Request(() => MapStep(onCloseEvent));
        }, () => CreateRoom(onCloseEvent));
    }

    /// <summary>Opens the master's room list; it follows the room group while it is open.</summary>
    public void RoomList(Action? onInputClose, Action<int, string>? onConnectRoom)
    {
        OnInputCloseRoomList = onInputClose;
        OnConnectRoom = onConnectRoom;
        var list = RoomManager.Instance ?? Ensure<RoomControler>("Room list");
        Ensure<SimpleServerConnect>("Server connector");
        Unsubscribe(list);
        _listClosed = () =>
        {
            GameplayWindow(true);
            Unsubscribe(list);
        };
        list.OnInputClose += onInputClose;
        list.OnCloseLobby += _listClosed;
        GenericsManager.Instance?.EnableLoading(true);
        GameplayWindow(false);
        var connection = GameServerConnection.Current;
        if (connection != null)
        {
            connection.OnNetworkLobbyConnectCallback += OnConnectToLobby;
            _listSubscribed = true;
        }
        list.InjectButtons(new (string, Kelvorn.Engine.Graphics.Sprite?, Action?)[] { (CreateRoomKey, null, () => CreateFromList(list)) });
        var master = NodeController.Instance;
        if (master == null)
        {
            GenericsManager.Instance?.EnableLoading(false);
            _listClosed();
            onInputClose?.Invoke();
            return;
        }
        bool answered = false;
        StartRoutine(StaticComponents.GenericTimer(roomListTimeout, () =>
        {
            if (answered) return;
            answered = true;
            GenericsManager.Instance?.EnableLoading(false);
            _listClosed?.Invoke();
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", NoAnswer, onClose: () => onInputClose?.Invoke());
        }));
        master.RequestRooms(text =>
        {
            if (answered) return;
            answered = true;
            GenericsManager.Instance?.EnableLoading(false);
            rooms = WireJson.TryDeserialize<List<NodeRoom>>(text, out var parsed, out _) && parsed != null ? parsed : new List<NodeRoom>();
            list.CreateRoomList(rooms, () => master.RequestJoinRoomGroup(pushed =>
                list.UpdateRoomList(WireJson.TryDeserialize<List<NodeRoom>>(pushed, out var update, out _) && update != null ? update : new List<NodeRoom>())));
        });
    }

    // The list's own button: leave the list, then the wizard; backing out of it brings the list back.
    private void CreateFromList(RoomManager list)
    {
        var close = OnInputCloseRoomList;
        var connect = OnConnectRoom;
        list.Close(() =>
        {
            Unsubscribe(list);
            CreateRoom(() => RoomList(close, connect));
        });
    }

    private void Unsubscribe(RoomManager list)
    {
        if (_listClosed != null) list.OnCloseLobby -= _listClosed;
        if (OnInputCloseRoomList != null) list.OnInputClose -= OnInputCloseRoomList;
        if (_listSubscribed && GameServerConnection.Current is { } connection) connection.OnNetworkLobbyConnectCallback -= OnConnectToLobby;
        _listSubscribed = false;
    }

    public bool FollowsLobbyConnect => _listSubscribed;

    /// <summary>The game server put the client in a match lobby: the menus let go, and the lobby window opens; leaving it gives the lobby back.</summary>
    public void OnConnectToLobby(int groupId, string data)
    {
        var connection = GameServerConnection.Current;
        if (connection != null) connection.OnNetworkLobbyConnectCallback -= OnConnectToLobby;
        _listSubscribed = false;
        var back = OnInputCloseRoomList;
        NodeController.Instance?.Dispose();
        Dispose();
        if (connection != null) Kelvorn.Game.Net.Lobby.MatchLobbyRoad.Open(connection, groupId, data, back);
    }

    /// <summary>Clears the statistics, pass and hourly subscribers, releases the menus' assets and the language subscribers.</summary>
    public void Dispose()
    {
        DBAuth.Instance?.Dispose();
        MenuEvents.Instance?.Dispose();
        GameOptions.instance?.Dispose();
    }

    private void GameplayWindow(bool show)
    {
        if (Host.Scenes.ActiveScene?.Name != NetworkClient.MultiplayerScene) return;
        Host.Scenes.FindFirstActive<GameplayConfiguration>()?.EnableGameplayWindow(show);
    }
}
