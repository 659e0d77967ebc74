/*
 * Covers opening and closing the character window, browsing with the arrows, buying and equipping
 * a character, and the notices shown when the server refuses. Tests act through the window's own
 * input methods and compare the inventory, the action button and the lobby's state afterwards. One
 * button serves both purchase and equip, so the result of InputPurchaseCharacter depends on
 * whether the shown character is owned.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;
using Newtonsoft.Json;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The character window on the real backend: browsing, buying and equipping with game currency, and the refusals.</summary>
public sealed class CharacterWindowTests : IDisposable
{
    private readonly CharacterWindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Serialized to text so that later changes to the live inventory cannot alter the stored
    /// value. It spans coins, characters and the equipped id, so one comparison catches a change in
    /// any of them.
    /// </summary>
    private string Snapshot() => JsonConvert.SerializeObject(new { _f.Inventory.coins, _f.Inventory.characters, DBAuth.Instance!.equippedCharacterId });

    private int Gold => _f.Inventory.GetUserCoin(CurrencyType.Gold);

    [Fact]
    public void OpensOnTheEquippedCharacterWithNothingToDoAndClosingHandsTheLobbyBackOnce()
    {
        var window = _f.Open();
        Assert.Equal(1, window.Character!.characterId);
        Assert.NotNull(window.DBCharacter);
        Assert.False(window._ui.actionButton!.Interactable);
        Assert.Equal(CharacterMenuController.EquippedCaption, window._ui.actionButtonText!.Text);
        Assert.Equal("Ryn", window._ui.character_text!.Text);
        Assert.True(window._ui.missionButton!.Interactable);
        Assert.True(window.paintableElementManager!.Initialized, "no figure drawn");
        Assert.False(_f.Lobby.LobbyTakesInput);
        // The last argument is the number of decimals compared, which leaves room for rounding in
        // the fade.
        Assert.Equal(0f, _f.Lobby.LobbyAlpha, 3);

        int closes = 0;
        _f.Host.OnInputClose += () => closes++;
        window.Close();
        _f.Lobby.StepSeconds(1f);
        Assert.Equal(1, closes);
        Assert.True(_f.Lobby.LobbyTakesInput);
        Assert.Equal(1f, _f.Lobby.LobbyAlpha, 3);
        Assert.False(_f.Host.MovementTween!.Openned);
        // Closing a window that is already closed must not raise OnInputClose again, so the count
        // below stays at 1.
        window.Close();
        _f.Lobby.StepSeconds(1f);
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// Ids are not consecutive: right of 3 comes 14. The list runs from 1 to 19, so right from 19
    /// gives 1 and left from 1 gives 19. The loop walks right until the starting id is shown, so
    /// that id has to be in the list or it would not end.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(3, true, 14)]
    [InlineData(19, true, 1)]
    [InlineData(1, false, 19)]
    [InlineData(2, false, 1)]
    public void ArrowsWrapRoundTheCharacterList(int from, bool right, int shown)
    {
        var window = _f.Open();
        while (window.Character!.characterId != from) window.InputChangeCharacter(true);
        window.InputChangeCharacter(right);
        Assert.Equal(shown, window.Character!.characterId);
        Assert.Equal(window.Character.characterName, window._ui.character_text!.Text);
    }

    [Fact]
    public void AnUnownedCharacterIsBoughtWithGoldThenEquipped()
    {
        var window = _f.Open();
        window.InputChangeCharacter(true);
        Assert.Null(window.DBCharacter);
        Assert.Equal("<sprite=1> 2000", window._ui.actionButtonText!.Text);
        Assert.False(window._ui.missionButton!.Interactable);
        // Tab 1 is locked while the character is not owned and is checked again after the
        // purchase.
        Assert.False(window.storeTabManager!.tabs[1].storeTab!.button!.Interactable);
        int gold = Gold;

        _f.Request(window.InputPurchaseCharacter);
        Assert.Equal(gold - 2000, Gold);
        Assert.NotNull(_f.Inventory.GetCharacter(2));
        // The window must point at the inventory's own record, not keep the null it had before the
        // purchase.
        Assert.Same(_f.Inventory.GetCharacter(2), window.DBCharacter);
        Assert.True(window._ui.actionButton!.Interactable);
        Assert.Equal(CharacterMenuController.EquipCaption, window._ui.actionButtonText!.Text);
        Assert.True(window.storeTabManager.tabs[1].storeTab!.button!.Interactable);

        // The same call as the purchase; now that the character is owned it equips.
        _f.Request(window.InputPurchaseCharacter);
        Assert.Equal(2, DBAuth.Instance!.EquippedCharacterId);
        Assert.False(window._ui.actionButton.Interactable);
    }

    [Fact]
    public void RefusedRequestsChangeNothingAndSayWhyFromTheTable()
    {
        var window = _f.Open();
        window.InputChangeCharacter(true);
        // Taken after browsing, so only what the refused requests do could make a difference.
        string before = Snapshot();

        // Not sold for that currency.
        _f.Request(() => window.PurchaseCharacter(window.Character!, 3));
        Assert.Equal(before, Snapshot());
        Assert.Equal("Error", _f.Lobby.Notices.Title);
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CharacterNotices.CharacterPurchase[1]), _f.Lobby.Notices.Message);
        Assert.False(_f.Busy);
        // After a refusal the window has to take input again, or the player would be stuck behind
        // it.
        Assert.True(Kelvorn.Game.Core.Screens.CanvasManager.Instance!.GetCanvas(CharacterMenuController.CanvasCode)!.group!.BlocksRaycasts);
        // Clears the first notice, so the title and message checked below belong to the equip
        // refusal.
        StartupNotices.Window.Close(null);
        _f.Lobby.StepSeconds(0.5f);

        // Equipping a character not owned.
        _f.Request(window.RequestEquipCharacter);
        Assert.Equal(before, Snapshot());
        Assert.Equal("error", _f.Lobby.Notices.Title);
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CharacterNotices.Request[4]), _f.Lobby.Notices.Message);
    }
}
