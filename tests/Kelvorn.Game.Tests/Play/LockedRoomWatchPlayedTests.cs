using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>Watching a locked room as a player does: "Watch" on its row, the password typed, the match seen.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LockedRoomWatchPlayedTests(LookWindow window)
{
    [Fact]
    public void A_locked_room_is_watched_with_its_password_and_refused_with_a_wrong_one()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");

        a.ClickWhenReady("Create room");
        a.ClickWhenReady("Unlimited");
        a.ClickWhenReady("Plains");
        game.Until(a, () => a.Shows("Canyon"), "the open maps did not list their maps");
        a.ClickWhenReady("Plains");
        a.TypeInto("Room name", "Locked up");
        a.TypeInto("Password", "sesame");
        a.ClickWhenReady("Next");
        a.ClickWhenReady("Create room");
        game.Until(a, () => a.Playing, "the maker did not reach the room", 40);
        int idA = a.Network!.NetworkId;

        void Watch(string password, bool openList)
        {
            if (openList) b.ClickWhenReady("Rooms");
            game.Until(b, () => b.Shows("Locked up"), "the room is not listed", 20);
            game.Run(1); // the list settles after the room group's first push
            b.ClickWhenReady("Watch");
            b.TypeInto("Room Password", password);
        }

        Watch("sesam", openList: true);
        game.Until(b, () => b.Shows("password"), "a wrong password was not refused", 20);
        Assert.False(b.Within(() => b.Network is { IsSpectator: true }));

        b.ClickWhenReady("X"); // the notice's close gives the room list back
        Watch("sesame", openList: false);
        game.Until(b, () => b.Network is { IsSpectator: true } && b.FighterOf(idA) != null, "the watcher does not see the match", 40);
        Assert.Null(b.FighterOf(b.Network!.NetworkId)); // a watcher gets no fighter
    }
}
