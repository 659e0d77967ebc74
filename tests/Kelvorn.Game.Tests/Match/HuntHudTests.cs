/*
 * Tests the hunt HUD at two levels. The first test opens a real hunt room through a live game,
 * checks that GameplayUI built the hunt parts, and compares the button positions with the
 * configured table. The second needs no server: it instantiates the buttons template and drives
 * its GameplayInventory directly, catching the ids it would send.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The hunt kind's own HUD: built from its settings in a hunt room, its buttons in place, its recovery items.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class HuntHudTests(LookWindow window)
{
    [Fact]
    public void A_hunt_room_gets_the_hunt_hud_with_its_buttons_in_place()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-hunt-hud.png");
        var (places, kind) = window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            a.Client.CreateNetworkLobby(new CreateRoomArgs("Gel hunt", "", HuntLayout.MapId, 0, 4, false, true, true, GameMode.Beginners));
            // The fighter's data and the hunt HUD need not arrive together, so the wait covers
            // both before anything is read.
            Assert.True(game.RunUntil(() => a.Own?.Data != null && a.Host.Scenes.FindFirstActive<GameplayUI>()?.HuntHud != null, 30), "the hunt room opens");
            var ui = a.Host.Scenes.FindFirstActive<GameplayUI>()!;
            Assert.NotNull(ui.HuntHud!.SceneObject.GetComponent<HuntHUDController>());
            Assert.NotNull(ui.Chat);
            Assert.NotNull(ui.LootButton);
            Assert.Same(ui.HuntButtons!.gameplayInventory, GameplayInventory.Instance);
            game.RunFor(1.5);
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            var arena = a.Host.Scenes.FindFirstActive<GameplayConfiguration>()!;
            // The list is filled here, inside the run, because the game is disposed when the
            // lambda returns and the buttons must be read before that.
            return (ui.HuntButtons.Buttons.Select(b => (b.Tag, ((RectTransform)b.Button!.Transform).AnchoredPosition)).ToList(),
                arena.Settings!.GameSetting(a.Client.GameSettings)!.GetType());
        });
        Assert.True(File.Exists(shot));
        Assert.Equal(typeof(HuntGameSettings), kind);
        // Tags, positions and order must all match; each position in the table is scaled by Unit
        // before the comparison.
        Assert.Equal(HuntButtonConfiguration.Places.Select(p => (p.Key, p.Value * HuntButtonConfiguration.Unit)), places);
    }

    [Fact]
    public void Using_an_item_takes_every_item_of_its_category_and_the_switch_wraps()
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var made = host.Instantiate(HuntHudTemplates.Buttons);
        var inventory = made.GetComponent<GameplayInventory>()!;
        var used = new List<int>();
        // Collects the item ids in a list in place of sending them, so the test can see what was
        // sent and in which order.
        inventory.sendUse = used.Add;
        // The second number is the category: items 11 and 13 share category 1, and 12 is alone in
        // category 2.
        inventory.Configure([new RecoveryItemData(11, 1), new RecoveryItemData(12, 2), new RecoveryItemData(13, 1)]);
        Assert.True(inventory.SwitchButton!.SceneObject.ActiveSelf);
        inventory.Change();
        inventory.Change();
        inventory.Change();
        Assert.Equal(0, inventory.CurrentIndex); // three steps round three items
        inventory.Use();
        // Only the chosen id is sent, although item 13 leaves the list along with 11 because it
        // shares the category.
        Assert.Equal([11], used);
        Assert.Equal([12], inventory.Items.Select(i => i.itemId));
        // With one item left there is nothing to switch to, so the button stops responding.
        Assert.False(inventory.SwitchButton.button!.Interactable);
        inventory.Use();
        Assert.False(inventory.ExecuteButton!.SceneObject.ActiveSelf);
        inventory.Use(); // nothing left: nothing sent
        Assert.Equal([11, 12], used);
    }
}
