/*
 * Leads the player through two dialog pages and then creates the room on the chosen game server.
 * Request takes the master's server list, follows its changes and opens FirstPage; OptionsPage
 * comes next, and its button runs RequestCreateRoom, which connects and sends BuildArgs. Both
 * pages write straight into the inherited roomData, so the mode and map set through SetGameMode
 * and SetMap travel with the typed values. The subscription to the server list has to end on every
 * way out, which is why Unsubscribe is called on closing, on creating and on failure.
 */
using System.Globalization;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The create-room dialog of the lobby's wizard: a first page (name, password, game server from the
/// master's list, team flag), an options page, then the connection to the chosen server and the room's
/// arguments. Every room it makes has 18 places and map variation 0.
/// </summary>
public class SimpleCreateRoom : BaseCreateRoom
{
    /// <summary>
    /// Shown both when the server list is empty and when there is no connector.
    /// </summary>
    public const string NoServers = "Os servidores não está disponíveis, tente novamente mais tarde";
    public const int RoomPlaces = 18;
    public const int TeamPlayerIndex = 12;
    public const int NameMin = 4, NameMax = 12, PasswordMin = 3, PasswordMax = 10;

    public List<ServerInfo> localServerList = new();
    /// <summary>
    /// Position in localServerList, put back to zero with each new list so that it stays within
    /// range.
    /// </summary>
    public int serverIndex;
    public ServerInfo targetServer;
    public FlexibleImageSelect? serverSelectComponent;
    /// <summary>
    /// Each page replaces this with its own button, so Enable acts on the page built last.
    /// </summary>
    public FlexibleButtonData? nextButton;
    /// <summary>The first page offers the team toggle.</summary>
    public bool teamMode = true;

    /// <summary>What gives the lobby back when a team room's lobby window is left (the lobby's own, when the wizard runs).</summary>
    public Action? LobbyBack { get; set; }
    public bool useTimer;
    /// <summary>
    /// Counts just when useTimer is on; otherwise BuildArgs sends -1 in its place.
    /// </summary>
    public int matchTimeIndex;

    private Action? _callerClose;
    /// <summary>
    /// Keeps a second Request from attaching the same handler twice.
    /// </summary>
    private bool _subscribed;

    private static SimpleCreateRoom? s_instance;

    public static SimpleCreateRoom? Instance
    {
        get
        {
            // The found dialog is cached and looked up again once destroyed, for example after a
            // scene change. The result is null when the scene has no active one.
            if (s_instance == null || s_instance.IsDestroyed) s_instance = Kelvorn.Engine.Scene.SceneObject.FindFirstActive<SimpleCreateRoom>();
            return s_instance;
        }
    }

    private static FlexibleWindow? Dialog => FlexibleWindow.Instance;

    public void SetGameMode(Kelvorn.Protocol.Records.GameMode mode) => roomData.gameMode = mode;

    public void SetMap(Map map) => roomData.map = map;

    public override void Request(Action? onClose)
    {
        _callerClose = onClose;
        // Set plainly first, because TakeServerList may show its error notice right away and hands
        // this action to it.
        this.onClose = onClose;
        if (!TakeServerList(NodeController.Instance?.servers ?? new List<ServerInfo>())) return;
        var master = NodeController.Instance;
        if (master != null && !_subscribed)
        {
            master.OnChangeServerList += OnChangeServerList;
            _subscribed = true;
        }
        // From here on, closing also ends the subscription. The wrapper calls _callerClose and not
        // onClose, which by then is the wrapper itself and would call itself without end.
        this.onClose = () =>
        {
            Unsubscribe();
            _callerClose?.Invoke();
        };
        FirstPage();
    }

    public override void CreateRoom() => FirstPage();

    /// <summary>Takes a server list; an empty one closes the dialog with the error notice (whose close runs onClose).</summary>
    private bool TakeServerList(List<ServerInfo> list)
    {
        // A copy, so that later changes to the master's own list cannot put serverIndex out of
        // range.
        localServerList = new List<ServerInfo>(list);
        serverIndex = 0;
        if (localServerList.Count > 0) return true;
        var dialog = Dialog;
        var close = onClose;
        dialog?.ExternalClose(() => dialog.OnNotice("Error", NoServers, close, null));
        return false;
    }

    private void OnChangeServerList(List<ServerInfo> list)
    {
        // A new list moves the selection back to its first server, even if the player had picked
        // the third; an empty one ends in the error notice.
        if (TakeServerList(list)) OnSelectServer();
    }

    private void Unsubscribe()
    {
        var master = NodeController.Instance;
        if (master != null && _subscribed) master.OnChangeServerList -= OnChangeServerList;
        // Cleared even when the master is gone, so the method can be called repeatedly and a later
        // Request subscribes again.
        _subscribed = false;
    }

    /// <summary>
    /// Amounts to at least four characters: "abc" fails, "abcd" passes.
    /// </summary>
    private bool NameOk => roomData.name.Length > NameMin - 1;

    private void Enable(bool on) => nextButton?.Component?.EnableButton(on);

    public void FirstPage()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        // The options start from these values each time the page opens, also on the way back from
        // the options page; the name and the team choice are kept.
        roomData.ignoreAttribute = false;
        roomData.canFly = true;
        roomData.canUseTechniques = true;
        dialog.Clear();
        dialog.ConfigureTittle(TranslateHandler.GetMessage("a79", "Create room"));
        dialog.ConfigureCloseButton(() => dialog.Close(onClose));
        dialog.RequestElement<FlexibleInput, FlexibleInputSettings>(new FlexibleInputSettings(
            TranslateHandler.GetMessage("a74", "Name") + " \n<color=yellow><size=9>min 4</size></color>", NameMin, NameMax, roomData.name, (text, _) =>
            {
                roomData.name = text;
                Enable(text.Length > NameMin - 1);
            }));
        // Emptied to match the input below, which starts blank; otherwise an earlier password
        // would be sent without being seen.
        roomData.password = "";
        dialog.RequestElement<FlexibleInput, FlexibleInputSettings>(new FlexibleInputSettings(
            TranslateHandler.GetMessage("a75", "Password") + " \n<color=yellow><size=9>" + TranslateHandler.GetMessage("a78", "optional") + ", min 3</size></color>",
            PasswordMin, PasswordMax, "", (text, _) =>
            {
                roomData.password = text;
                // The password is optional: empty or "abc" enables the button if the name is long
                // enough, while "ab" disables it.
                Enable((text.Length >= PasswordMin || text.Length == 0) && NameOk);
            }));
        serverSelectComponent = dialog.RequestElement<FlexibleImageSelect, FlexibleImageSelectSettings>(
            new FlexibleImageSelectSettings(TranslateHandler.GetMessage("a91", "Server"), "", OnChangeServer));
        // Comes after the selector is made, since the icon is set on that component.
        OnSelectServer();
        if (teamMode)
        {
            dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings(TranslateHandler.GetMessage("a144", "Team match"), roomData.teamMode, on =>
            {
                StaticComponents.Instance?.SoundManager?.PlayButtonSound();
                roomData.teamMode = on;
            }));
        }
        // The next page opens from the closing callback, because both pages are drawn into the
        // same dialog.
        nextButton = new FlexibleButtonData(TranslateHandler.GetMessage("a171", "Next"), () => dialog.Close(OptionsPage), roomData.name.Length > 0);
        dialog.ConfigureFlexibleButton(new[] { nextButton });
        dialog.OverrideLimit(true, 266);
        dialog.Configure(275);
        dialog.ExternalOpen(null);
    }

    public void OnSelectServer()
    {
        // An empty list leaves the previous target in place and avoids indexing into nothing.
        if (localServerList.Count == 0) return;
        targetServer = localServerList[serverIndex];
        // The icon is found by name: country id 5 gives "server_horizontal_5".
        var sprite = StaticComponents.Instance?.Lua.spriteDatabase.GetSprite("server_horizontal_" + targetServer.countryId.ToString(CultureInfo.InvariantCulture));
        serverSelectComponent?.UpdateIcon(sprite);
    }

    /// <summary>An arrow of the server selector: true is the previous server, false the next, wrapping at both ends.</summary>
    public void OnChangeServer(bool previous)
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        if (localServerList.Count == 0) return;
        // With three servers, previous goes from 0 to 2 and next from 2 to 0; a single server
        // stays at 0 either way.
        if (previous) serverIndex = serverIndex == 0 ? localServerList.Count - 1 : serverIndex - 1;
        else serverIndex = serverIndex == localServerList.Count - 1 ? 0 : serverIndex + 1;
        OnSelectServer();
    }

    /// <summary>
    /// The server list is still followed while this page is open, so a pushed list can change
    /// targetServer until the room is created.
    /// </summary>
    public void OptionsPage()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.Clear();
        dialog.ConfigureTittle(TranslateHandler.GetMessage("a7", "Options"));
        dialog.ConfigureCloseButton(() => dialog.Close(FirstPage));
        // Each toggle stores its value as soon as it is switched, so the Create button has nothing
        // to collect.
        void Toggle(string key, string fallback, bool value, Action<bool> set) =>
            dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings(TranslateHandler.GetMessage(key, fallback), value, on =>
            {
                StaticComponents.Instance?.SoundManager?.PlayButtonSound();
                set(on);
            }));
        Toggle("a213", "Ignore attributes", roomData.ignoreAttribute, on => roomData.ignoreAttribute = on);
        Toggle("a214", "Flying", roomData.canFly, on => roomData.canFly = on);
        Toggle("a215", "Techniques", roomData.canUseTechniques, on => roomData.canUseTechniques = on);
        nextButton = new FlexibleButtonData(TranslateHandler.GetMessage("a164", "Create"), () => dialog.Close(RequestCreateRoom), roomData.name.Length > 0)
        {
            buttonWidth = 110,
        };
        dialog.ConfigureFlexibleButton(new[] { nextButton });
        dialog.OverrideLimit(true, 266);
        dialog.Configure(275);
        dialog.ExternalOpen(null);
    }

    /// <summary>The room's arguments as this dialog sends them: 18 places, variation 0, team arguments only for a team room.</summary>
    public CreateRoomArgs BuildArgs()
    {
        // The same fixed values are written to roomData as are sent, so both agree after the call.
        roomData.playerCount = RoomPlaces;
        roomData.mapVariation = 0;
        // Without a chosen map the id sent is 0.
        var args = new CreateRoomArgs(roomData.name, roomData.password, roomData.map?.id ?? 0, 0, RoomPlaces,
            roomData.ignoreAttribute, roomData.reverseTransformation, roomData.useGadgets, roomData.gameMode)
        {
            canFly = roomData.canFly,
            canUseTechniques = roomData.canUseTechniques,
        };
        // With the timer on and index 2 the first value is 2, with it off -1. Other rooms get no
        // team arguments here.
        if (roomData.teamMode) args.teamArgs = new TeamRoomArgs(useTimer ? matchTimeIndex : -1, TeamPlayerIndex);
        return args;
    }

    public void RequestCreateRoom()
    {
        AdmobHandler.Instance?.ShowBanner(true, null);
        // An open connection is closed first and the method starts again from the callback, which
        // must find isConnected false to go further.
        if (GameServerConnection.Current is { isConnected: true })
        {
            BaseServerConnect.instance?.Disconnect(RequestCreateRoom);
            return;
        }
        var connector = BaseServerConnect.instance;
        if (connector == null)
        {
            // Nothing can reach a game server: say so and give the lobby back instead of leaving an empty screen.
            AdmobHandler.Instance?.DestroyBanner(false);
            Unsubscribe();
            var dialog = Dialog;
            dialog?.ExternalClose(() => dialog.OnNotice("Error", NoServers, onClose, null));
            return;
        }
        connector.Request(targetServer, () =>
        {
            void Create()
            {
                // The server is chosen by now, so changes to the list no longer matter.
                Unsubscribe();
                var connection = GameServerConnection.Current;
                // A team room starts as a match lobby led by its maker: its window opens when the server says so.
                if (roomData.teamMode && connection != null) Lobby.MatchLobbyRoad.Follow(connection, LobbyBack);
                // Sent after the lobby road has begun to follow the connection, so the server's
                // answer to a team room finds a listener.
                connection?.CreateNetworkLobby(BuildArgs());
                HandOver.Run();
            }
            var transition = GenericsManager.Instance;
            // The creation runs inside the screen transition when there is one, otherwise at once.
            if (transition == null) Create();
            else transition.Transaction(Create);
        }, () =>
        {
            // Undoes what this attempt set up: the banner shown at the start and the server list
            // subscription.
            AdmobHandler.Instance?.DestroyBanner(false);
            Unsubscribe();
        });
    }
}
