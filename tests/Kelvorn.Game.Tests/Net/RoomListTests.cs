/*
 * Opens the room list on rooms that a game server reports to the master, then joins them through a
 * connection that records its calls. Open fills the master and waits for the rows; the tests click
 * a row's button, answer the password dialog if there is one, and read the notice or the calls.
 * JoinError on the connection decides how the join ends, so one test can go from a refusal to a
 * success. After a password error the list reopens, while an unavailable room leads back to the
 * lobby.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using GameMode = Kelvorn.Protocol.Records.GameMode;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The room list on the real master, its rooms fed by a game server's link.</summary>
public class RoomListTests
{
    /// <summary>
    /// A locked room carries a "*" in place of its password, so the list can show the lock but has
    /// nothing to compare a typed password with.
    /// </summary>
    private static NodeRoom Room(int id, string name, bool locked = false, GameMode mode = GameMode.Unlimited) => new()
    {
        roomId = id, roomName = name, roomPassword = locked ? "*" : "", maxPlayers = 8, currentPlayers = 2, gameMode = mode, canFly = true,
    };

    /// <summary>
    /// Returns with the list open and one row for every given room. Both the entries and the rows
    /// are awaited, because the data can be there before the rows are shown. The caller must
    /// dispose the fixture.
    /// </summary>
    private static async Task<(NetUiFixture F, RoomManager List)> Open(params NodeRoom[] rooms)
    {
        var f = await NetUiFixture.StartAsync();
        var host = f.Master.GameServer("", 0, 7200, hostsRooms: true, max: 40);
        host.SetStatus(1, rooms);
        var list = new SceneObject("Rooms").AddComponent<RoomControler>();
        f.PumpFor(0.4); // the master has the rooms
        list.RequestRoomList();
        f.Pump(() => f.Scroll.Oppened && list.Entries.Count == rooms.Length && Rows(f).Length == rooms.Length, "room list open");
        return (f, list);
    }

    /// <summary>
    /// Gives an empty array while the scroll is closed or holds another kind of data, so pump
    /// conditions can call it at any time.
    /// </summary>
    private static KelvornTemplateRoom[] Rows(NetUiFixture f) =>
        f.Scroll.GetData<TemplateRoomManager>()?.ActiveElements.OfType<KelvornTemplateRoom>().ToArray() ?? Array.Empty<KelvornTemplateRoom>();

    /// <summary>
    /// Waits for the password dialog, then sets the text and raises OnEndEdit, which submits it.
    /// </summary>
    private static void Type(NetUiFixture f, string text)
    {
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation, "password dialog");
        var input = f.Ui.Host.Scenes.FindFirstActive<FlexibleInput>()!;
        input.inputField!.Text = text;
        input.inputField.OnEndEdit.Invoke(text);
    }

    /// <summary>
    /// Waits for a fully opened dialog that has a text component. That excludes the password dialog
    /// only if it has no such text, so call it after the step that leads to a notice.
    /// </summary>
    private static string Notice(NetUiFixture f)
    {
        f.Pump(() => f.Dialog.IsOpenned && !f.Dialog.OnAnimation && f.Dialog.textComponent?.text != null, "notice");
        return f.Dialog.textComponent!.text!.Text;
    }

    [Fact]
    public async Task RowsShowTheRoomsAndFollowThePushes()
    {
        var (f, list) = await Open(Room(1, "open"), Room(2, "locked", locked: true));
        await using var _ = f;
        var rows = Rows(f);
        Assert.Equal(new[] { "open", "locked" }, rows.Select(r => r.name_text!.Text));
        // The open room keeps its lock image, faded to an alpha of 0.2; the locked one shows it in
        // full.
        Assert.Equal(new[] { 0.2f, 1f }, rows.Select(r => r.lock_image!.Color.A));
        Assert.Equal("2/8", rows[0].count_text!.Text);

        // A second host adds its room to the two already listed, so the push must bring the list
        // to three without a new request.
        f.Master.GameServer("", 0, 7201, hostsRooms: true).SetStatus(1, new[] { Room(9, "third") });
        f.Pump(() => list.Entries.Count == 3 && Rows(f).Length == 3, "pushed room shown");
    }

    [Fact]
    public async Task AnOpenRoomJoinsAsPlayerOrSpectatorAndAFailedJoinSaysWhy()
    {
        var (f, list) = await Open(Room(1, "open"));
        await using var _ = f;
        Rows(f)[0].spectator_button!.OnClick.Invoke();
        f.Pump(() => f.Connection.Calls.Contains("LoadGameplayScene"), "spectating");
        Assert.Equal(new[] { "Connect 127.0.0.1:7200", "ConnectRoomAsSpectator 1", "LoadGameplayScene" }, f.Connection.Calls);

        // Clears the record but not the connection: the spectator join is still open, which is why
        // the next join starts with a Disconnect. The last Disconnect follows the refused join.
        f.Connection.Calls.Clear();
        f.Connection.JoinError = "#01";
        bool lobbyBack = false;
        list.OnCloseLobby = () => lobbyBack = true;
        list.RequestRoomList();
        f.Pump(() => Rows(f).Length == 1, "list again");
        Rows(f)[0].button!.OnClick.Invoke();
        Assert.Equal(RoomManager.Unavailable, Notice(f));
        Assert.Equal(new[] { "Disconnect", "Connect 127.0.0.1:7200", "ConnectRoom 1", "Disconnect" }, f.Connection.Calls);
        f.Dialog.UI!.CloseButton!.OnClick.Invoke();
        f.Pump(() => lobbyBack, "back to the lobby");
    }

    [Fact]
    public async Task ALockedRoomAsksThePasswordWhichItsGameServerJudges()
    {
        var (f, list) = await Open(Room(2, "locked", locked: true));
        await using var _ = f;
        Rows(f)[0].button!.OnClick.Invoke();
        Type(f, "ab");
        Assert.Equal("The minimum number of characters is 3", Notice(f));
        // A password under three characters is refused before any connection is made.
        Assert.Empty(f.Connection.Calls);
        f.Dialog.UI!.CloseButton!.OnClick.Invoke();
        f.Pump(() => f.Scroll.Oppened && Rows(f).Length == 1, "the list reopens");

        f.Connection.JoinError = NetworkClientMessages.WrongRoomPassword;
        Rows(f)[0].button!.OnClick.Invoke();
        Type(f, "wrong");
        Assert.Equal(RoomManager.WrongPassword, Notice(f));
        // The typed password goes to the game server together with the room's id, and the refusal
        // comes from there.
        Assert.Contains("ConnectRoom 2 wrong", f.Connection.Calls);
        f.Dialog.UI!.CloseButton!.OnClick.Invoke();
        f.Pump(() => f.Scroll.Oppened && Rows(f).Length == 1, "the list reopens again");

        // With no error set the same room can be joined, which shows that the earlier refusals
        // left the list usable.
        f.Connection.JoinError = null;
        Rows(f)[0].button!.OnClick.Invoke();
        Type(f, "right");
        f.Pump(() => f.Connection.Calls.Contains("LoadGameplayScene"), "joined");
        Assert.Contains("ConnectRoom 2 right", f.Connection.Calls);
    }
}
