/*
 * Walks the patcher, lobby and character screens through a headless BaseMenuFixture, checking both
 * what the screens show and what the client's inventory holds once the backend has answered. Tests
 * that need the screens build their own fixture and reach them with OpenLobby or
 * OpenCharacterScreen, which also close the daily gift notice. A purchase runs in a fixed order:
 * read the gold, press the button, let PickFirstPrice choose a price and wait, then compare
 * dialog, coins and inventory. The kills and deaths text is checked without a scene.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus.BaseMenu;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.Menus.BaseMenu;

/// <summary>The simple base menu set's screens against the real backend: the road between them, and buying and equipping.</summary>
public sealed class BaseMenuScreensTests
{
    [Fact]
    public void ThePatcherLeadsToTheLobbyWhoseCharacterScreenBorrowsItsCurrenciesAndWayBack()
    {
        using var f = new BaseMenuFixture();
        f.StepUntilOpen<PatcherMenuController>();
        // The news has to be checked before OpenLobby, which presses the login button and leaves
        // the patcher.
        Assert.True(f.Screen<PatcherMenuController>()!._noticeHandler!.ElementDataCount > 0, "the news are not on the patcher");
        var lobby = f.OpenLobby();
        Assert.Equal(f.Coins(1).ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.currencySlots.Find(s => s.type == 1)!.amount_text!.Text);
        Assert.Contains("ID", lobby.HUD!.user_id_text!.Text);

        lobby.INPUT_CharacterSettings();
        f.StepUntilOpen<CharacterMenuController>();
        f.Scene.StepSeconds(0.2f);
        var screen = f.Screen<CharacterMenuController>()!;
        Assert.Equal("ryn", screen.characterName_text!.Text);
        Assert.False(screen._ui!.characterButton!.SceneObject.ActiveSelf, "the equipped character offers itself again");
        // The lobby's own pooled objects are moved under the character screen, not copied, so
        // references taken from the lobby stay valid on both screens.
        Assert.All(lobby.poolObjects, o => Assert.Same(screen.Transform, o.Parent));
        Assert.Equal(BaseMenuTemplates.CharacterCurrencyPositions[3], lobby.currencyRect[3].AnchoredPosition);
        Assert.Contains(screen.attributeHUD.huds, b => b.type == AttributeType.Power && ((AttributeValueBar)b).Value == 3);

        // The lobby's back button, now on the character screen, returns to the lobby once; then it leads to the patcher.
        lobby.INPUT_Close();
        // Returning undoes the borrowing: parent and currency positions are the lobby's again, and
        // OnCloseEvent is null. That null is what lets the next INPUT_Close lead to the patcher.
        f.StepUntilOpen<LobbyMenuController>();
        Assert.False(f.IsOpen<CharacterMenuController>());
        Assert.All(lobby.poolObjects, o => Assert.Same(lobby.Transform, o.Parent));
        Assert.Equal(BaseMenuTemplates.LobbyCurrencyPositions[3], lobby.currencyRect[3].AnchoredPosition);
        Assert.Null(lobby.OnCloseEvent);
        lobby.INPUT_Close();
        f.StepUntilOpen<PatcherMenuController>();
    }

    [Fact]
    public void ACharacterNotOwnedIsBoughtWithAChosenCurrencyThenEquippedForTheLobby()
    {
        using var f = new BaseMenuFixture();
        var screen = f.OpenCharacterScreen();
        screen.INPUT_NextCharacter(true);
        Assert.Equal("tovak", screen.characterName_text!.Text);
        Assert.True(screen._ui!.ShowsPurchase(screen._ui.characterButton));
        // The unlock buttons stay disabled until the character is owned; the same buttons are
        // checked again after the purchase.
        Assert.All(screen._ui.unlockButtons, b => Assert.False(b.Interactable));
        Assert.Equal(CharacterMenuController.KillsAndDeathsText(null, null), screen.attributeHUD.KDText!.Text);
        Assert.False(screen._ui.purchaseSkinButton!.SceneObject.ActiveSelf);

        int gold = f.Coins(1);
        screen._ui.INPUT_CharacterButtonClickEvent();
        int paid = f.PickFirstPrice();
        // PickFirstPrice also returns when the dialog shows a message to close, so a refused
        // purchase would get this far. A closed dialog is what shows success, and the dialog's
        // text is given as the failure reason.
        Assert.False(f.Dialog.IsOpenned, f.DialogText);
        Assert.Equal(2000, paid);
        Assert.Equal(gold - 2000, f.Coins(1));
        Assert.NotNull(f.Inventory.GetCharacter(2));
        Assert.All(screen._ui.unlockButtons, b => Assert.True(b.Interactable));
        Assert.False(screen._ui.ShowsPurchase(screen._ui.characterButton), "a bought character still offers itself for sale");

        // The same button now equips: its click buys while the character is unowned and equips
        // once it is in the inventory.
        screen._ui.INPUT_CharacterButtonClickEvent();
        f.WaitForReplies();
        Assert.Equal(2, DBAuth.Instance!.EquippedCharacterId);
        Assert.False(screen._ui.characterButton!.SceneObject.ActiveSelf);
        Assert.Equal(2, Kelvorn.Game.Look.Loadout.GameController.Instance!.UserData.SelectedSlot?.slotId);
    }

    [Fact]
    public void AnOutfitIsBoughtAndEquippedAndBuyingItAgainSaysWhyAndChangesNothing()
    {
        using var f = new BaseMenuFixture();
        var screen = f.OpenCharacterScreen();
        var ui = screen._ui!;

        // A character with no price at all: the dialog says so and closes on its button.
        screen.INPUT_PurchaseCharacter();
        // With no price there is no picker to wait for, so WaitForReplies is used directly; it
        // ends because the dialog offers its close button.
        f.WaitForReplies();
        Assert.Equal(BaseMenuRequests.NoPricesMessage, f.DialogText);
        f.Dialog.UI!.InputClose();
        f.Scene.StepSeconds(0.5f);
        Assert.False(f.Dialog.IsOpenned);

        // One step from the equipped outfit reaches the next one, outfit 12, which is not owned
        // yet.
        screen.INPUT_ChangeSkin();
        Assert.True(ui.ShowsPurchase(ui.purchaseSkinButton));
        int gold = f.Coins(1);
        ui.INPUT_OnSkinSubButtonClick();
        int paid = f.PickFirstPrice();
        Assert.False(f.Dialog.IsOpenned, f.DialogText);
        Assert.Equal(gold - paid, f.Coins(1));
        Assert.NotNull(f.Inventory.GetCharacter(1)!.GetSkin(12));
        Assert.False(ui.ShowsPurchase(ui.purchaseSkinButton), "a bought outfit still offers itself for sale");

        ui.INPUT_OnSkinSubButtonClick();
        f.WaitForReplies();
        Assert.Equal(12, f.Inventory.GetCharacter(1)!.skin_id);
        Assert.False(ui.purchaseSkinButton!.SceneObject.ActiveSelf);
        Assert.Null(ui.OnSkinSubButtonClickEvent);

        // Buying the owned outfit anyway: the backend refuses and the dialog gives the flow's message.
        screen.RequestPurchaseSkin();
        // The request is made directly because the outfit's button is hidden by now. Prices still
        // arrive for an owned outfit; the refusal comes only with the purchase, so the gold stays
        // at the amount left after the first one.
        f.PickFirstPrice();
        Assert.True(f.DialogHasClose);
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(Kelvorn.Game.Menus.Character.CharacterNotices.Request[3]), f.DialogText);
        Assert.Equal(gold - paid, f.Coins(1));
    }

    [Theory]
    [InlineData(12345, 0, " \t<")]
    [InlineData(1234, 7, " \t \t<")]
    public void KillsAndDeathsAreSpacedByTheLengthOfTheKills(int kills, int deaths, string gap)
    {
        // Five digits of kills get one space and tab, four digits get two. The gap in the data
        // ends with the opening bracket of the second colour tag, which is why the expected text
        // goes on with "color=" and no bracket. Missing numbers show as dashes with the wide gap.
        string text = CharacterMenuController.KillsAndDeathsText(kills, deaths);
        Assert.Equal("<color=#FECC00>Kill: </color>" + kills + gap + "color=#FECC00>Death: </color>" + deaths, text);
        Assert.Equal("<color=#FECC00>Kill: </color>- \t \t<color=#FECC00>Death: </color>-", CharacterMenuController.KillsAndDeathsText(null, null));
    }

    [Fact]
    public void ChangingSkinWrapsToTheFirstOutfit()
    {
        using var f = new BaseMenuFixture();
        var screen = f.OpenCharacterScreen();
        int outfits = screen.tempCharacter!.characterOutfits.Count;
        // As many steps as there are outfits must end where they began: with two outfits the index
        // goes 0, 1, 0.
        for (int i = 0; i < outfits; i++) screen.INPUT_ChangeSkin();
        Assert.Equal(0, screen.skinIndex);
        Assert.False(screen._ui!.purchaseSkinButton!.SceneObject.ActiveSelf, "the equipped outfit offers itself");
    }
}
