using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>A battle royale as a player reaches it from the lobby: the room list names it, and its HUD tells the storm's time and who still stands.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class BattleRoyaleHudPlayedTests(LookWindow window)
{
    [Fact]
    public void The_royale_room_is_listed_as_one_and_its_hud_counts_down_the_storm_and_the_fighters_standing()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");

        a.ClickWhenReady("Create room");
        a.ClickWhenReady("Unlimited");
        a.ClickWhenReady("Arena"); // the arenas, then the island
        game.Until(a, () => a.Shows("Storm Island"), "the arenas did not list their maps");
        a.ClickWhenReady("Storm Island");
        a.TypeInto("Room name", "Last one in");
        a.ClickWhenReady("Next");
        a.ClickWhenReady("Create room");

        b.ClickWhenReady("Rooms");
        game.Until(b, () => b.Shows("Last one in") && b.Shows("Battle royale"), "the room list does not name the battle royale", 30);
        Assert.DoesNotContain(b.Texts(), t => t == "Solo");

        game.Until(a, () => a.Playing, "the maker did not land from the vehicle", 40);
        BattleRoyaleHUD? hud = null;
        game.Until(a, () => (hud = a.Within(() => a.Host.Scenes.FindFirstActive<BattleRoyaleController>()?.Hud)) != null && a.Shows("Storm in"), "no storm timer", 20);
        game.Until(a, () => a.Shows("Alive: 1"), "no alive count");
        string first = hud!.StormText;
        game.Run(2);
        Assert.NotEqual(first, hud.StormText); // it counts down
        Assert.True(File.Exists(a.Shot("royale-hud")));
        game.Until(a, () => a.Shows("The storm is closing in!") && a.Shows("Storm closing"), "no warning when the circle closes in", 30);
    }
}
