/*
 * Walks the player through making a room and sends the result to the game server. Initialize opens
 * the map list, whose pick fills roomData through OnSelectMap and leads to RoomPage; from there
 * the team flag chooses TeamPage or PlayerCountPage. Both end in Create, which sends what
 * BuildArgs makes of roomData and the team indexes. The pages share one FlexibleWindow, so each
 * step opens from the close callback of the one before it, and the choices are kept in this
 * object's fields meanwhile.
 */
using System.Globalization;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>
/// The older create-room dialog, on the game server the player is already connected to: a map from the
/// map list, a room page (name, password, team flag, transformation rule, game mode, gadgets), then a
/// player-count or a team page, and "CreateNetworkLobby". No screen opens it.
/// </summary>
public class CreateRoom : Singleton<CreateRoom>
{
    /// <summary>
    /// BuildArgs sends the position in this list, not the seconds, so reordering or inserting
    /// entries changes what matchTimeIndex means: index 2 stands for "180".
    /// </summary>
    public static readonly string[] MatchTimes = { "60", "120", "180", "240", "300", "420", "540", "600" };
    public static readonly string[] TeamSizes = { "2x2", "3x3", "4x4", "5x5", "6x6" };

    public bool showAdsBeforeCreateRoom;
    public MapSelection? _mapSelection;
    public int userCount = 20, maxUserCount = 20;
    public CreateRoomData roomData = new();
    public Action? onClose;
    public List<int>? mapData;
    public int gameModeIndex;
    public int mapVariationIndex;
    public int matchTimeIndex;
    public bool useTimer;
    public int teamMatchPlayersIndex;
    /// <summary>
    /// Only decides whether RoomPage offers the team toggle; the player's answer is kept in
    /// roomData.teamMode, which picks the next page and the arguments.
    /// </summary>
    public bool teamMode;
    public bool gadgets;
    public FlexibleNumeral? playerCountElement;

    private static FlexibleWindow? Dialog => FlexibleWindow.Instance;

    /// <summary>
    /// Falls back to an empty list without StaticComponents, so test Count before indexing or
    /// wrapping.
    /// </summary>
    private static List<GameMode> Modes => StaticComponents.Instance?.Lua.gameModes ?? new List<GameMode>();

    /// <summary>
    /// Resets the mode and match-time indexes and takes the first mode when there is one; name,
    /// password and toggles are not reset here. A null mapData offers all variations, an empty list
    /// none.
    /// </summary>
    public void Initialize(Action? onClose, List<int>? mapData)
    {
        gameModeIndex = 0;
        matchTimeIndex = 0;
        // The two GameMode enums are separate types, so the cast goes through int and matches
        // members by number, not by name.
        if (Modes.Count > 0) roomData.gameMode = (Kelvorn.Protocol.Records.GameMode)(int)Modes[0];
        this.onClose = onClose;
        this.mapData = mapData;
        OpenMapList();
    }

    /// <summary>The variations offered: for each given id in its order, the variations with that id; every variation without ids.</summary>
    public List<MapVariation> OfferedVariations()
    {
        // Ids are walked in the given order: {3, 1, 3} yields the variations of 3, then of 1, then
        // of 3 again, and an id without variations adds nothing. ToList gives the caller a list of
        // its own.
        var all = StaticComponents.Instance?.Lua.maps.mapList ?? new List<MapVariation>();
        return mapData == null ? all.ToList() : mapData.SelectMany(id => all.Where(v => v.id == id)).ToList();
    }

    private void OpenMapList()
    {
        _mapSelection ??= GetComponent<MapSelection>() ?? SceneObject.AddComponent<MapSelection>();
        _mapSelection.RequestMapSelection(OfferedVariations(), (map, index) =>
        {
            OnSelectMap(map, index);
            RoomPage();
        }, onClose);
    }

    public void OnSelectMap(Map map, int index)
    {
        roomData.map = map;
        userCount = maxUserCount = roomData.playerCount = map.playerQuantity;
        mapVariationIndex = roomData.mapVariation = index;
    }

    /// <summary>
    /// Steps an index around a ring. The second modulo is needed because % keeps the sign in C#:
    /// from 0 back by 1 with 8 entries gives -1 % 8 = -1, then (-1 + 8) % 8 = 7. count must not be
    /// zero.
    /// </summary>
    private static int Wrap(int index, int step, int count) => ((index + step) % count + count) % count;

    /// <summary>
    /// Clears the dialog before configuring it, since the previous page used the same window; build
    /// is handed to ExternalOpen to add the new page's elements.
    /// </summary>
    private void Page(Action build, Action onCloseButton)
    {
        var dialog = Dialog;
        if (dialog == null) return;
        dialog.Clear();
        dialog.ConfigureTittle(TranslateHandler.GetMessage("a79", "Create room"));
        dialog.ConfigureCloseButton(onCloseButton);
        dialog.OverrideLimit(true, 266);
        dialog.Configure(275);
        dialog.ExternalOpen(build);
    }

    private static void Sound() => StaticComponents.Instance?.SoundManager?.PlayButtonSound();

    public void RoomPage()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        // Declared before the inputs because their callbacks capture it, yet assigned only after
        // they are requested; the null checks cover a callback that runs in between.
        FlexibleButtonData? next = null;
        Page(() =>
        {
            dialog.RequestElement<FlexibleInput, FlexibleInputSettings>(new FlexibleInputSettings(
                TranslateHandler.GetMessage("a74", "Name") + " \n<color=yellow><size=8>(min 4)</size></color>", 4, 12, roomData.name, (text, _) =>
                {
                    roomData.name = text;
                    next?.Component?.EnableButton(text.Length > 3);
                }) { Height = 36 });
            dialog.RequestElement<FlexibleInput, FlexibleInputSettings>(new FlexibleInputSettings(
                TranslateHandler.GetMessage("a75", "Password") + " \n<color=yellow><size=8>(" + TranslateHandler.GetMessage("a78", "optional") + ", min 3)</size></color>", 3, 10, "", (text, _) =>
                {
                    roomData.password = text;
                    // The password is optional, so "" and "abc" pass while "ab" disables the
                    // button. The name must also have at least 4 characters.
                    next?.Component?.EnableButton((text.Length >= 3 || text.Length == 0) && roomData.name.Length > 3);
                }) { Height = 36 });
            if (teamMode)
                dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings("Team mode", roomData.teamMode, on => { Sound(); roomData.teamMode = on; }));
            dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings(TranslateHandler.GetMessage("a77", "Reverse transformation"), true,
                on => { Sound(); roomData.reverseTransformation = on; }));
            var mode = dialog.RequestElement<FlexibleNumeral, FlexibleNumeralSettings>(new FlexibleNumeralSettings(TranslateHandler.GetMessage("gameMode", "Game mode"), "-", (previous, shown) =>
            {
                Sound();
                if (Modes.Count == 0) return;
                gameModeIndex = Wrap(gameModeIndex, previous ? -1 : 1, Modes.Count);
                var m = Modes[gameModeIndex];
                shown.Value = TranslateHandler.GetMessage(m.ToString(), m.ToString());
                roomData.gameMode = (Kelvorn.Protocol.Records.GameMode)(int)m;
            }));
            if (gadgets)
                dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings("Gadgets", true, on => { Sound(); roomData.useGadgets = on; }));
            next = new FlexibleButtonData("Next", () => dialog.Close(() => { if (roomData.teamMode) TeamPage(); else PlayerCountPage(); }), roomData.name.Length > 0);
            dialog.ConfigureFlexibleButton(new[] { next });
        }, () => dialog.Close(OpenMapList));
    }

    /// <summary>One arrow of the player count: up to the map's places, down to 2.</summary>
    public void StepPlayers(bool increase)
    {
        // With a ceiling of 20 the count moves between 2 and 20; a step past either end changes
        // nothing, and the button for that direction is disabled there.
        if (increase && userCount < maxUserCount) userCount++;
        else if (!increase && userCount > 2) userCount--;
        roomData.playerCount = userCount;
        playerCountElement?.EnableIncreaseButton(userCount < maxUserCount);
        playerCountElement?.EnableDecreaseButton(userCount > 2);
    }

    public void PlayerCountPage()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        Page(() =>
        {
            playerCountElement = dialog.RequestElement<FlexibleNumeral, FlexibleNumeralSettings>(new FlexibleNumeralSettings(
                TranslateHandler.GetMessage("a76", "Players"), roomData.playerCount.ToString(CultureInfo.InvariantCulture), (increase, shown) =>
                {
                    Sound();
                    StepPlayers(increase);
                    shown.Value = userCount.ToString(CultureInfo.InvariantCulture);
                }));
            dialog.ConfigureFlexibleButton(new[] { new FlexibleButtonData(TranslateHandler.GetMessage("createRoom", "Create room"), Create, true) });
        }, () => dialog.Close(RoomPage));
    }

    public void TeamPage()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        Page(() =>
        {
            dialog.RequestElement<FlexibleNumeral, FlexibleNumeralSettings>(new FlexibleNumeralSettings("Quantidade de jogadores", "-", (previous, shown) =>
            {
                Sound();
                teamMatchPlayersIndex = Wrap(teamMatchPlayersIndex, previous ? -1 : 1, TeamSizes.Length);
                shown.Value = TeamSizes[teamMatchPlayersIndex];
            }));
            dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings("Use timer", useTimer, on =>
            {
                Sound();
                useTimer = on;
                // The time row exists only while useTimer is on, so the page is closed and built
                // again to add or drop it; the indexes are fields and survive this.
                dialog.Close(TeamPage);
            }));
            if (useTimer)
                dialog.RequestElement<FlexibleNumeral, FlexibleNumeralSettings>(new FlexibleNumeralSettings("Tempo da partida", "-", (previous, shown) =>
                {
                    Sound();
                    matchTimeIndex = Wrap(matchTimeIndex, previous ? -1 : 1, MatchTimes.Length);
                    shown.Value = MatchTimes[matchTimeIndex] + " seconds";
                }));
            dialog.ConfigureFlexibleButton(new[] { new FlexibleButtonData(TranslateHandler.GetMessage("createRoom", "Create room"), Create, true) });
        }, () => dialog.Close(RoomPage));
    }

    /// <summary>The room's arguments: the page's count and variation; flying and techniques off; team arguments for a team room.</summary>
    public CreateRoomArgs BuildArgs()
    {
        var args = new CreateRoomArgs(roomData.name, roomData.password, roomData.map?.id ?? 0, roomData.mapVariation, roomData.playerCount,
            roomData.ignoreAttribute, roomData.reverseTransformation, roomData.useGadgets, roomData.gameMode);
        // Timer and team size travel as list positions, with -1 for no timer: "180" and "3x3" give
        // (2, 1), and the same choice with the timer off gives (-1, 1).
        if (roomData.teamMode) args.teamArgs = new TeamRoomArgs(useTimer ? matchTimeIndex : -1, teamMatchPlayersIndex);
        return args;
    }

    private void Create()
    {
        var dialog = Dialog;
        if (dialog == null) return;
        // Closing comes first because the notice uses the same dialog. The arguments are built
        // only when the notice's callback runs, and nothing is sent without a current connection.
        dialog.Close(() => dialog.OnNotice("Server", TranslateHandler.GetMessage("a123", "Creating the room..."), null, () =>
        {
            if (showAdsBeforeCreateRoom) return; // that branch shows nothing of its own here
            GameServerConnection.Current?.CreateNetworkLobby(BuildArgs());
        }));
    }
}
