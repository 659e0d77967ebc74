/*
 * Walks the lobby's create-room wizard step by step: game mode, character picker for beginners,
 * map, room dialog and request to the game server. The steps share one scroll and one dialog, so
 * the helpers recognise a step by the type of the scroll's template manager and its number of
 * rows. Backing out of the maps leads to the modes, and backing out of the modes leads to whoever
 * started the wizard, either the lobby or the room list.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.Net;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The lobby's create-room wizard and room list over the real master server.</summary>
public class RoomWizardTests
{
    /// <summary>
    /// Sets up one room host and one variation with a single selectable map, so the map list has
    /// one row and a click on it picks the map at once. The caller must dispose the fixture.
    /// </summary>
    private static async Task<(NetUiFixture F, MenuAgent Agent)> Start()
    {
        var f = await NetUiFixture.StartAsync();
        f.Master.GameServer("", 0, 7400, hostsRooms: true, max: 40, country: 1);
        f.Pump(() => f.Node.servers.Count == 1, "the room host reaches the global list");
        f.Ui.Lua.maps.mapList.Add(new MapVariation { id = 1, maps = { new Map { id = 5, isSelectable = true, tittleHash = "Dunes", playerQuantity = 6 } } });
        return (f, new SceneObject("Agent").AddComponent<MenuAgent>());
    }

    /// <summary>
    /// Waits for the mode step and clicks its row: index 0 is Beginners, index 1 is Unlimited. A
    /// missing step fails in the pump, so this also asserts that the wizard is back at the modes.
    /// </summary>
    private static void PickMode(NetUiFixture f, GameMode mode)
    {
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateGameModeHandler>() is { ActiveElementCount: 2 }, "the two modes");
        var rows = f.Scroll.GetData<TemplateGameModeHandler>()!.ActiveElements;
        rows[mode == GameMode.Beginners ? 0 : 1].button!.OnClick.Invoke();
    }

    private static void PickMap(NetUiFixture f)
    {
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 1 }, "the map list");
        f.Scroll.GetData<TemplateMapManager>()!.ActiveElements[0].button!.OnClick.Invoke();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the lobby's own button: no room list has put a connector in the scene
    public async Task TheWizardCreatesAnUnlimitedRoomOnAServerOfTheMastersList(bool connectorInScene)
    {
        var (f, agent) = await Start();
        await using var _ = f;
        if (!connectorInScene)
        {
            // Waiting for the static instance to become null matters as much as the destruction
            // itself, because the wizard has to start with no connector to find.
            SceneObject.Destroy(f.Connector.SceneObject);
            f.Pump(() => f.Connector.IsDestroyed && Kelvorn.Game.Net.BaseServerConnect.instance == null, "the connector gone");
        }
        bool backedOut = false;
        agent.CreateRoom(() => backedOut = true);
        PickMode(f, GameMode.Unlimited);
        PickMap(f);
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation, "the room dialog");
        // Read after the dialog has opened; the mode and the map picked in the earlier steps must
        // already be in its roomData.
        var create = SimpleCreateRoom.Instance!;
        Assert.Equal((GameMode.Unlimited, 5), (create.roomData.gameMode, create.roomData.map!.id));
        create.roomData.name = "arena";
        create.RequestCreateRoom();
        f.Pump(() => f.Connection.Calls.Any(c => c.StartsWith("CreateNetworkLobby", StringComparison.Ordinal)), "room requested");
        Assert.Equal("Connect 127.0.0.1:7400", f.Connection.Calls[0]);
        var sent = WireJson.Deserialize<CreateRoomArgs>(f.Connection.Calls[1]["CreateNetworkLobby ".Length..])!;
        Assert.Equal(("arena", 5), (sent.name, sent.mapId));
        // The callback is for backing out, so a room that was requested must not trigger it.
        Assert.False(backedOut);
    }

    [Fact]
    public async Task BackingOutOfTheMapStepReturnsToTheModesAndBeginnersAskForACharacterFirst()
    {
        var (f, agent) = await Start();
        await using var _ = f;
        int picks = 0;
        Action? pickDone = null, pickClosed = null;
        // The static hook replaces the character picker and keeps its two callbacks, so the test
        // decides when the player picks or closes. It is set back to null at the end because it
        // would otherwise reach other tests.
        RoomManager.PickCharacter = (done, closed) => { picks++; pickDone = done; pickClosed = closed; };
        try
        {
            agent.CreateRoom(null);
            PickMode(f, GameMode.Beginners);
            f.Pump(() => picks == 1, "the character picker");
            // Closing the picker returns to the modes; choosing Beginners there asks for a
            // character again, which makes the second pick.
            pickClosed!();
            PickMode(f, GameMode.Beginners);
            f.Pump(() => picks == 2, "the picker again");
            pickDone!();
            f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 1 }, "the map list");
            f.Scroll.UI!.backButton!.OnClick.Invoke();
            // Back from the maps: the mode step, not the picker.
            PickMode(f, GameMode.Unlimited);
            f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 1 }, "the maps for unlimited");
            // Still 2, since Unlimited goes straight to the maps without asking for a character.
            Assert.Equal(2, picks);
        }
        finally
        {
            RoomManager.PickCharacter = null;
        }
    }

    [Fact]
    public async Task TheRoomListsButtonLeadsIntoTheWizardAndBackingOutReopensTheList()
    {
        var (f, agent) = await Start();
        await using var _ = f;
        int closes = 0;
        agent.RoomList(() => closes++, null);
        // FollowsLobbyConnect is true while the list is open, and the test uses it to see that the
        // list has taken hold of the lobby event and later let it go.
        f.Pump(() => f.Scroll.Oppened && agent.FollowsLobbyConnect, "the room list");
        // The list's first active horizontal button is the one that starts the wizard.
        var create = f.Scroll.horizontalButtonData.First(b => b.SceneObject.ActiveSelf);
        create.OnClick();
        PickMode(f, GameMode.Unlimited);
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateMapManager>() is { ActiveElementCount: 1 }, "the maps");
        f.Scroll.UI!.backButton!.OnClick.Invoke(); // out of the maps: back to the modes
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateGameModeHandler>() is { ActiveElementCount: 2 }, "the modes");
        f.Scroll.UI!.backButton!.OnClick.Invoke(); // out of the modes: the list again
        f.Pump(() => f.Scroll.Oppened && f.Scroll.GetData<TemplateRoomManager>() != null && agent.FollowsLobbyConnect, "the room list again");
        // Going into the wizard and back does not count as closing the list; the back button on
        // the list itself raises the count to 1.
        Assert.Equal(0, closes);
        f.Scroll.UI!.backButton!.OnClick.Invoke();
        f.Pump(() => closes == 1 && !agent.FollowsLobbyConnect, "the list closed and let go of the lobby event");
    }
}
