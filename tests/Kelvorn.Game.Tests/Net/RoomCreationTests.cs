/*
 * Covers the create-room dialog, from its first page to the request sent to a game server, and the
 * map list that comes before it. The dialog works on localServerList, which follows the server
 * list pushed by the master, and its arrows move serverIndex over that list. BuildArgs turns
 * roomData and the option fields into the arguments, and RequestCreateRoom connects to the target
 * server before sending them as JSON. The map list filters the variations and reports the picked
 * map with its index.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The create-room dialog on the master's real server list, and the map list.</summary>
public class RoomCreationTests
{
    /// <summary>
    /// Registers the given number of room hosts on ports from 7200 and in countries from 1, picks
    /// map 5 and returns with the first page fully open. The caller takes over the fixture and must
    /// dispose it, which the tests do with a discard variable.
    /// </summary>
    private static async Task<(NetUiFixture F, SimpleCreateRoom Dialog)> Open(int hosts)
    {
        var f = await NetUiFixture.StartAsync();
        for (int i = 0; i < hosts; i++) f.Master.GameServer("", 0, 7200 + i, hostsRooms: true, max: 40, country: i + 1);
        // The dialog starts from the global list, so the hosts must have reached it before
        // Request.
        f.Pump(() => f.Node.servers.Count == hosts, "the room hosts reach the global list");
        var create = new SceneObject("Create").AddComponent<SimpleCreateRoom>();
        create.OnSelectMap(new Map { id = 5, playerQuantity = 6 });
        create.Request(() => { });
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation, "first page");
        return (f, create);
    }

    private static FlexibleInput[] Inputs(NetUiFixture f) => f.Ui.Host.Scenes.FindAllActive<FlexibleInput>().ToArray();

    /// <summary>
    /// Sets the text and then raises OnEndEdit by hand with the same text, as a finished edit
    /// would, so that the dialog's checks run.
    /// </summary>
    private static void Type(FlexibleInput input, string text)
    {
        input.inputField!.Text = text;
        input.inputField.OnEndEdit.Invoke(text);
    }

    /// <summary>
    /// Reads the engine button inside the flexible component, so the page holding the next button
    /// must be open.
    /// </summary>
    private static bool NextEnabled(SimpleCreateRoom c) => c.nextButton!.Component!.GetComponentInChildren<Kelvorn.Engine.UI.Button>()!.Interactable;

    [Fact]
    public async Task TheFirstPageChecksNameAndPasswordAndTheArrowsWrapOverTheServers()
    {
        var (f, create) = await Open(3);
        await using var _ = f;
        var inputs = Inputs(f).OrderByDescending(i => i.settings!.maxCharacter).ToArray(); // name (12), then password (10)
        // Three characters are too few for a name and four are enough. The password is optional:
        // empty passes, but two characters block the next button.
        Type(inputs[0], "abc");
        Assert.False(NextEnabled(create));
        Type(inputs[0], "abcd");
        Assert.True(NextEnabled(create));
        Type(inputs[1], "xy");
        Assert.False(NextEnabled(create));
        Type(inputs[1], "");
        Assert.True(NextEnabled(create));

        Assert.Equal(0, create.serverIndex);
        create.OnChangeServer(true);
        // True steps backwards: from 0 it wraps to 2, the last of three servers, with port 7200 +
        // 2. False steps forwards and wraps from 2 to 0.
        Assert.Equal((2, 7202), (create.serverIndex, create.targetServer.serverPort));
        create.OnChangeServer(false);
        Assert.Equal(0, create.serverIndex);

        // A server-list push while the dialog is open selects the first server of the new list.
        create.OnChangeServer(false);
        f.Master.GameServer("", 0, 7300, hostsRooms: true);
        f.Pump(() => f.Node.servers.Count == 4 && create.localServerList.Count == 4, "pushed list");
        Assert.Equal(0, create.serverIndex);
    }

    [Fact]
    public async Task ARoomGoesOutWith18PlacesVariation0AndTeamArgumentsOnlyForTeams()
    {
        var (f, create) = await Open(1);
        await using var _ = f;
        create.roomData.name = "duel";
        // Set to false so that the reset done by FirstPage can be seen.
        create.roomData.canFly = false;
        create.OptionsPage();
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation, "options");
        create.FirstPage();
        Assert.True(create.roomData.canFly); // the first page resets the options

        var solo = create.BuildArgs();
        // The 18 places do not depend on the map, whose playerQuantity is 6. Without team mode,
        // teamArgs stays null.
        Assert.Equal((18, 0, 5, (TeamRoomArgs?)null), (solo.maxPlayers, solo.mapVariationId, solo.mapId, solo.teamArgs));
        create.roomData.teamMode = true;
        create.matchTimeIndex = 3;
        // The time index is -1 until useTimer is set, whatever matchTimeIndex holds; the player
        // index of 12 is what the dialog has without any choice made.
        Assert.Equal((-1, 12), (create.BuildArgs().teamArgs!.timeIndex, create.BuildArgs().teamArgs!.maxPlayerIndex));
        create.useTimer = true;
        Assert.Equal(3, create.BuildArgs().teamArgs!.timeIndex);

        create.roomData.teamMode = false;
        create.RequestCreateRoom();
        f.Pump(() => f.Connection.Calls.Any(c => c.StartsWith("CreateNetworkLobby")), "room requested");
        Assert.Equal("Connect 127.0.0.1:7200", f.Connection.Calls[0]);
        // Cuts off the call's name and the space after it, which leaves the JSON of the arguments.
        var sent = WireJson.Deserialize<CreateRoomArgs>(f.Connection.Calls[1]["CreateNetworkLobby ".Length..])!;
        Assert.Equal(("duel", 18), (sent.name, sent.maxPlayers));
    }

    [Fact]
    public async Task NoServerOnTheMasterShowsTheErrorAndItsCloseReturns()
    {
        await using var f = await NetUiFixture.StartAsync();
        var create = new SceneObject("Create").AddComponent<SimpleCreateRoom>();
        bool back = false;
        create.Request(() => back = true);
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation && f.Dialog.textComponent?.text?.Text == SimpleCreateRoom.NoServers, "error notice");
        f.Dialog.UI!.CloseButton!.OnClick.Invoke();
        f.Pump(() => back, "back to the map list");
    }

    [Fact]
    public async Task TheMapListKeepsPickableVariationsAndOpensALevelOnlyForSeveralMaps()
    {
        await using var f = await NetUiFixture.StartAsync();
        var maps = new SceneObject("Maps").AddComponent<MapSelection>();
        Map M(int id, bool pick = true) => new() { id = id, isSelectable = pick, tittleHash = "map " + id };
        var single = new MapVariation { id = 1, maps = { M(10) } };
        var pair = new MapVariation { id = 2, maps = { M(20), M(21, pick: false) } };
        // Left out although map 31 is pickable, while the pair stays with its first map as the
        // pickable one.
        var hidden = new MapVariation { id = 3, maps = { M(30, pick: false), M(31) } };
        var picked = new List<(int, int)>();
        maps.RequestMapSelection(new List<MapVariation> { single, pair, hidden }, (m, i) => picked.Add((m.id, i)), null);
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 2 }, "two variations");
        Assert.Equal(new[] { single, pair }, maps.filteredMaps);

        f.Scroll.GetData<TemplateMapManager>()!.ActiveElements[0].button!.OnClick.Invoke();
        f.Pump(() => picked.Count == 1, "a single map is picked at once");
        // The second number is the map's index within its variation, not the variation's id.
        Assert.Equal((10, 0), picked[0]);

        maps.RequestMapSelection(new List<MapVariation> { single, pair }, (m, i) => picked.Add((m.id, i)), null);
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 2 }, "list again");
        f.Scroll.GetData<TemplateMapManager>()!.ActiveElements[1].button!.OnClick.Invoke();
        // Both levels use the same template manager, so selectedVariation and the count of one
        // tell the pair's level from the list of two variations.
        f.Pump(() => maps.selectedVariation == pair && f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 1 }, "the pair's level, one pickable map");
        f.Scroll.GetData<TemplateMapManager>()!.ActiveElements[0].button!.OnClick.Invoke();
        f.Pump(() => picked.Count == 2, "picked from the level");
        Assert.Equal((20, 0), picked[1]);
    }
}
