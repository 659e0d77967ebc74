/*
 * Runs the room list from the first request to the loading of the gameplay scene. RequestRoomList
 * without arguments fetches the rooms, CreateWindow draws them, and pushes from the room group
 * then pass through UpdateRoomList. Join starts a chain of callbacks (password, character pick,
 * leaving the group, connecting, join request) that ends in OnConnectRoomEvent or OnJoinFailed.
 * The typed password and the spectator choice travel along that chain in fields, so one join is
 * followed at a time. The older list is a separate path that asks the game server and keeps its
 * answer in roomData.
 */
using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The room list: the master's rooms, kept up to date while open; a row joins as a player, its spectator
/// button as a spectator, through the password (checked by the room's game server), the character pick of
/// a beginners room, the connector and the join request. Draws into the shared scroll-list window.
/// </summary>
public class RoomManager : Singleton<RoomManager>
{
    public const string Unavailable = "The room is unavailable";
    public const string Full = "room is full, please connect to another one!";
    public const string WrongPassword = "Passwords do not match, please try again.";
    public const int PasswordMin = 3;
    public const int PasswordMax = 12;

    /// <summary>
    /// Replaced whole by each answer or push; the entries are rebuilt from it, so reopening the
    /// list needs no new request.
    /// </summary>
    public List<NodeRoom> nodeRooms = new();
    public Kelvorn.Game.Match.Map? mapReference;
    public Action? OnCreateWindow;
    public (string key, Sprite? sprite, Action? action)[] injectedButtons = Array.Empty<(string, Sprite?, Action?)>();
    public Action? OnInputClose;
    public Action? OnCloseLobby;
    public List<RoomProps> roomData = new();
    public List<int> mapsToBeFiltered = new();
    public List<ConnectRoomSettings> activeMaps = new();

    /// <summary>Opens the character picker of beginners rooms: (on pick, on close). The economy menus set it.</summary>
    public static Action<Action, Action>? PickCharacter { get; set; }

    private List<RoomObject> _entries = new();
    private RoomObject? _joining;
    private bool _joiningAsSpectator;
    /// <summary>
    /// Emptied at the start of each Join, so a password typed for one room is not carried over to
    /// the next.
    /// </summary>
    private string _password = "";
    /// <summary>
    /// Set while this object listens for the join's success; Unsubscribe uses it to detach the
    /// handler and then clears it.
    /// </summary>
    private Action? _onJoined;

    private static DynamicScrollWindow? Window => DynamicScrollWindow.Instance;

    public IReadOnlyList<RoomObject> Entries => _entries;

    /// <summary>
    /// Called before the window opens, once the entries are built and the row template is
    /// registered, so sizes and offsets belong here.
    /// </summary>
    protected virtual void ConfigureWindow() { }

    /// <summary>
    /// Called inside the opening callback, after the title is set and before the rows are
    /// requested.
    /// </summary>
    protected virtual void OnOpen() { }

    protected virtual List<FlexibleButtonData> GetButtons() => new();

    /// <summary>Asks the master for its rooms and opens the list with them, following the room group while it is open.</summary>
    public void RequestRoomList()
    {
        var master = NodeController.Instance;
        if (master == null) return;
        // Joining the group is passed on as OnCreateWindow, so pushes are asked for once the
        // window has opened with its first rows.
        master.RequestRooms(text => CreateRoomList(Parse(text), () => master.RequestJoinRoomGroup(pushed => UpdateRoomList(Parse(pushed)))));
    }

    /// <summary>
    /// Text that cannot be read, or that yields null, becomes an empty list, so a bad answer opens
    /// a list without rows and callers need no null check.
    /// </summary>
    private static List<NodeRoom> Parse(string text) =>
        WireJson.TryDeserialize<List<NodeRoom>>(text, out var rooms, out _) && rooms != null ? rooms : new List<NodeRoom>();

    public void CreateRoomList(List<NodeRoom> rooms, Action? onCreateWindow)
    {
        nodeRooms = rooms;
        OnCreateWindow = onCreateWindow;
        CreateWindow();
    }

    public void UpdateRoomList(List<NodeRoom> rooms)
    {
        // The rooms and entries are refreshed even when the window is closed, so a later
        // CreateWindow starts from the newest push.
        nodeRooms = rooms;
        BuildEntries();
        var window = Window;
        if (window == null || !window.Oppened) return;
        window.UpdateWindow<TemplateRoomManager, BaseTemplateRoom, RoomObject>(_entries, (r, i) => Join(r, false), false, null);
        GiveSpectatorEvents();
    }

    /// <summary>
    /// Read while the window opens, so buttons injected into an open list appear at its next
    /// opening.
    /// </summary>
    public void InjectButtons((string key, Sprite? sprite, Action? action)[] buttons) => injectedButtons = buttons;

    private void BuildEntries()
    {
        var lua = StaticComponents.Instance?.Lua;
        _entries = nodeRooms.Select(r => new RoomObject(r, lua)).ToList();
        // Follows the last entry: with rooms on maps 3 and 7, in that order, it is map 7. It is
        // null for an empty list or when that entry's map was not found.
        mapReference = _entries.Count > 0 ? _entries[^1].Map : null;
    }

    private void CreateWindow()
    {
        BuildEntries();
        var window = Window;
        if (window == null) return;
        // The window is shared and this method runs again whenever the list comes back, so the
        // template is added just when it is missing.
        if (window.GetTemplate<BaseTemplateRoom>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<KelvornTemplateRoom>(KelvornTemplateRoom.Builder));
        ConfigureWindow();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(TranslateHandler.GetMessage("a80", "rooms"));
            OnOpen();
            window.ConfigureBackButton(Back);
            window.RequestWindow<TemplateRoomManager, BaseTemplateRoom, RoomObject>(_entries, (r, i) => Join(r, false), false);
            var buttons = new List<FlexibleButtonData>();
            for (int i = 0; i < injectedButtons.Length; i++)
            {
                var b = injectedButtons[i];
                // The fallback title counts from zero: the first injected button passes "Event 0",
                // the second "Event 1".
                buttons.Add(new FlexibleButtonData(TranslateHandler.GetMessage(b.key, "Event " + i.ToString(CultureInfo.InvariantCulture)), b.action, true)
                {
                    buttonWidth = 100,
                    ButtonSprite = b.sprite,
                });
            }
            buttons.AddRange(GetButtons());
            window.ConfigureFlexibleButton(buttons.ToArray());
            window.Centralize();
            // Runs at every opening, not just the first. After a wrong password this is what joins
            // the room group again, since LeaveThenConnect had left it.
            OnCreateWindow?.Invoke();
            GiveSpectatorEvents();
        });
    }

    private void GiveSpectatorEvents()
    {
        var list = Window?.GetData<TemplateRoomManager>();
        if (list == null) return;
        // Walks the rows active at this moment, so it has to follow every request or update of the
        // rows.
        foreach (var row in list.ActiveElements) row.InsertSpectatorEvent((r, i) => Join(r, true));
    }

    /// <summary>
    /// Shows the loading sign and blocks clicks on the list's canvas together. Each call with true
    /// needs a later one with false, or the list stays blocked.
    /// </summary>
    private static void Busy(bool on)
    {
        GenericsManager.Instance?.EnableLoading(on);
        CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, !on);
    }

    /// <summary>The window's back button: leave the room group, close, then the lobby's handlers.</summary>
    private void Back()
    {
        NativeAdController.Instance?.Dispose();
        Busy(true);
        LeaveGroup(() =>
        {
            // The two handlers stand on either side of the closing: OnInputClose runs while the
            // window is still open, OnCloseLobby after it has closed.
            OnInputClose?.Invoke();
            Busy(false);
            CloseWindow(() => OnCloseLobby?.Invoke());
        });
    }

    /// <summary>The lobby's create-room button: leave the room group, close, then its own action.</summary>
    public void Close(Action? onClose)
    {
        NativeAdController.Instance?.Dispose();
        Busy(true);
        LeaveGroup(() =>
        {
            Busy(false);
            // OnInputClose and OnCloseLobby are not raised on this way out; the caller's action
            // takes their place.
            CloseWindow(onClose);
        });
    }

    /// <summary>
    /// The continuation runs at once when there is no master, otherwise when the master calls back,
    /// so callers put whatever must follow the leaving inside it.
    /// </summary>
    private static void LeaveGroup(Action then)
    {
        var master = NodeController.Instance;
        if (master == null) then();
        else master.RequestLeaveRoomGroup(then);
    }

    /// <summary>
    /// Without a window the continuation runs at once. Otherwise clicks on the canvas are enabled
    /// again first, so whatever opens next is not left blocked.
    /// </summary>
    private static void CloseWindow(Action? then)
    {
        var window = Window;
        if (window == null)
        {
            then?.Invoke();
            return;
        }
        window.ExternalClose(() =>
        {
            CanvasManager.Instance?.EnableRaycast(DynamicScrollWindow.CanvasCode, true);
            then?.Invoke();
        });
    }

    // ---- the older room list ----

    /// <summary>The older lobby's list: the rooms of a kind on the current game server, on the maps that need no item.</summary>
    public void GetRoomData(string searchType, List<ConnectRoomSettings> settings)
    {
        // Keeps the maps that need no item: if map 1 needs one and maps 2 and 3 do not, the result
        // is 2 and 3. It must be set before the request, which sends it.
        mapsToBeFiltered = settings.Where(s => !s.requireItem).Select(s => s.mapId).ToList();
        activeMaps = settings;
        RequestRoomList(searchType);
    }

    /// <summary>
    /// Sends whatever filter the last GetRoomData left; before any such call that is an empty list.
    /// </summary>
    public void RequestRoomList(string searchType) =>
        FlexibleWindow.Instance?.OnNetworkRequest(() => NetworkClient.Instance?.GetRoomData(searchType, OnRequestRoomData, mapsToBeFiltered));

    /// <summary>
    /// The request waits for the list to close; without a window nothing is sent.
    /// </summary>
    public void RequestSearchRoom(string searchType) => Window?.ExternalClose(() => RequestRoomList(searchType));

    /// <summary>The server's answer: its rooms, kept; the notice closes (the older list shows nothing of its own).</summary>
    public void OnRequestRoomData(string text)
    {
        // An unreadable answer empties the list rather than leaving the previous rooms in place.
        roomData = WireJson.TryDeserialize<List<RoomProps>>(text, out var rooms, out _) && rooms != null ? rooms : new List<RoomProps>();
        FlexibleWindow.Instance?.Close(null);
    }

    // ---- joining ----

    public void Join(RoomObject room, bool spectator)
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        NativeAdController.Instance?.Dispose();
        _joining = room;
        _joiningAsSpectator = spectator;
        _password = "";
        var window = Window;
        void Next()
        {
            if (room.IsLocked) AskPassword(room);
            else Rules(room);
        }
        // The list closes before the next step, because the password dialog and the character
        // picker take its place on screen.
        if (window == null) Next();
        else window.ExternalClose(Next);
    }

    private void AskPassword(RoomObject room)
    {
        var dialog = FlexibleWindow.Instance;
        if (dialog == null) return;
        var input = new FlexibleInputSettings("Room Password", PasswordMin, PasswordMax, "", (text, _) =>
        {
            // The dialog closes before the length is checked, because the error notice is shown
            // through the same dialog. Two characters lead to the notice and then back to the
            // list; three go on to Rules.
            dialog.Close(() =>
            {
                if (text.Length < PasswordMin)
                {
                    ErrorThenList("Error", "The minimum number of characters is " + PasswordMin.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                _password = text; // the room's game server checks it
                Rules(room);
            });
        });
        // Cancelling reopens the list from the rooms already kept; no connection has been tried
        // yet.
        dialog.RequestInput("Password", "Input room password", input, () => dialog.Close(CreateWindow), null);
    }

    private void ErrorThenList(string title, string message) =>
        FlexibleWindow.Instance?.OnNotice(title, message, CreateWindow, null);

    private void Rules(RoomObject room)
    {
        // With no picker set, a beginners room is joined directly like any other. Closing the
        // picker returns to the list.
        if (room.GameMode == Kelvorn.Protocol.Records.GameMode.Beginners && PickCharacter != null)
        {
            PickCharacter(() => LeaveThenConnect(room), CreateWindow);
            return;
        }
        LeaveThenConnect(room);
    }

    private void LeaveThenConnect(RoomObject room)
    {
        NativeAdController.Instance?.Dispose();
        GenericsManager.Instance?.EnableLoading(true);
        LeaveGroup(() =>
        {
            GenericsManager.Instance?.EnableLoading(false);
            Connect(room);
        });
    }

    private void Connect(RoomObject room)
    {
        // An open connection is dropped first and the method runs again from the callback. The
        // second pass goes on to the connector provided isConnected is false by then.
        if (GameServerConnection.Current is { isConnected: true })
        {
            BaseServerConnect.instance?.Disconnect(() => Connect(room));
            return;
        }
        var connector = BaseServerConnect.instance;
        if (connector == null) return;
        connector.Request(room.NodeRoom.server, () => OnConnected(room), () => AdmobHandler.Instance?.DestroyBanner(false));
    }

    private void OnConnected(RoomObject room)
    {
        var connection = GameServerConnection.Current;
        if (connection == null) return;
        _onJoined = OnConnectRoomEvent;
        // Subscribed before the join request is sent, so a quick answer cannot arrive unheard.
        connection.OnPlayerConnectRoom += _onJoined;
        // Two choices give four requests: spectator or player, and with the typed password or
        // without. A locked room watched as a spectator sends the password too.
        if (_joiningAsSpectator && room.IsLocked) connection.ConnectRoomAsSpectator(room.RoomID, _password, OnJoinFailed);
        else if (_joiningAsSpectator) connection.ConnectRoomAsSpectator(room.RoomID, OnJoinFailed);
        else if (room.IsLocked) connection.ConnectRoom(room.RoomID, _password, OnJoinFailed);
        else connection.ConnectRoom(room.RoomID, false, OnJoinFailed);
    }

    /// <summary>
    /// Called on success and on failure alike. A handler left attached would load the scene again
    /// at the next join on the same connection.
    /// </summary>
    private void Unsubscribe()
    {
        var connection = GameServerConnection.Current;
        if (connection != null && _onJoined != null) connection.OnPlayerConnectRoom -= _onJoined;
        _onJoined = null;
    }

    private void OnConnectRoomEvent()
    {
        Unsubscribe();
        AdmobHandler.Instance?.ShowBanner(true, null);
        void Load() => GameServerConnection.Current?.LoadGameplayScene();
        var transition = GenericsManager.Instance;
        // The load runs inside the screen transition when there is one, otherwise at once.
        if (transition == null) Load();
        else transition.Transaction(Load);
    }

    private void OnJoinFailed(string error)
    {
        Unsubscribe();
        // The connection was made for this join, so it is given up before anything is shown;
        // another try connects afresh.
        GameServerConnection.Current?.DisconnectFromServer(null);
        // A wrong password leads back to the list for another try; other errors end in the lobby.
        if (error == NetworkClientMessages.WrongRoomPassword)
        {
            ErrorThenList("Error", WrongPassword);
            return;
        }
        var dialog = FlexibleWindow.Instance;
        // The code "#01" shows the unavailable text and any other error shows the full text.
        dialog?.RequestNotice("error", error == "#01" ? Unavailable : Full, () =>
        {
            OnInputClose?.Invoke();
            dialog.Close(() => OnCloseLobby?.Invoke());
        }, null);
    }
}
