using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus.BaseMenu;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.Menus.BaseMenu;

/// <summary>The character screen's upgrades window and transformation menu against the real backend.</summary>
public sealed class BaseMenuWindowsTests
{
    /// <summary>
    /// The currency picker uses the same scroll window, so an open window with upgrade rows is not
    /// enough; the upgrade handler must also be the one now shown.
    /// </summary>
    private static bool UpgradesOpen(BaseMenuFixture f)
        => DynamicScrollWindow.Instance is { Oppened: true } w && w.GetData<UpgradeTemplateHandler>() is { ElementDataCount: > 0 } && w.componentInterface == w.GetData<UpgradeTemplateHandler>();

    [Fact]
    public void AnUpgradeIsBoughtFromItsCardAndTheBarsAndCardsShowTheNewLevel()
    {
        using var f = new BaseMenuFixture();
        var screen = f.OpenCharacterScreen();
        // The bar is kept across the purchase: the same object must show the new value, without
        // the character screen being opened again.
        var power = (AttributeValueBar)screen.attributeHUD.huds.Find(b => b.type == AttributeType.Power)!;
        float before = power.Value;
        screen.INPUT_Upgrades();
        Assert.True(f.Scene.StepUntil(() => UpgradesOpen(f)), "the upgrades window did not open");
        var list = DynamicScrollWindow.Instance!.GetData<UpgradeTemplateHandler>()!;
        Assert.Equal(f.Session.Lobby.Lua.upgrades.Count, list.ElementDataCount);
        var row = list.ElementData.Find(r => r.Type == AttributeType.Power)!;
        Assert.Equal((0, 10), (row.CurrentUpgrade, row.maxUpgrade));
        Assert.StartsWith("Aumenta o Power do seu personagem em ", row.Description);

        int gold = f.Coins(1);
        // Pressing the card opens the currency picker in place of the list, which is why the
        // upgrades window has to be waited for again below.
        list.GetElement(list.ElementData.IndexOf(row))!.OnClick();
        int paid = f.PickFirstPrice();
        Assert.False(f.Dialog.IsOpenned, f.DialogText);
        Assert.Equal(gold - paid, f.Coins(1));
        Assert.Equal(1, f.Inventory.GetCharacter(1)!.GetCurrentUpgrade(AttributeType.Power));
        // One step adds the type's factor once, compared to three decimals because the values are
        // floats.
        Assert.Equal(before + CharacterUpgradeHandler.Factor(AttributeType.Power), power.Value, 3);
        Assert.True(f.Scene.StepUntil(() => UpgradesOpen(f)), "the upgrades window was not built again");
        // The row held from before still describes level 0, so the new one is searched for by
        // type.
        var rebuilt = list.ElementData.Find(r => r.Type == AttributeType.Power)!;
        Assert.Equal(1, rebuilt.CurrentUpgrade);
        Assert.Equal("1/10", list.GetElement(list.ElementData.IndexOf(rebuilt))!.level_text!.Text);

        // A card at the last level cannot be pressed.
        var full = BaseUpgradeController.Instance!.CreateData(new DBCharacterData { upgrades = { new DBCharacterUpgrade { id = (int)AttributeType.Power, index = 10 } } });
        // The card is made straight from its template and given rows built from a record at step
        // 10, so no purchases are needed to reach the last level.
        var card = BaseScrollRectElement.MakeTemplate<UpgradeTemplate>(UpgradeTemplate.Builder);
        card.Setup(full.FindIndex(r => r.Type == AttributeType.Power), full);
        Assert.False(card.button!.Interactable);
        Assert.Equal("10/10", card.level_text!.Text);
    }

    private static HorizontalDynamicScroll Panel => TransformationMenu.Instance!.scroll!;

    private static TransformationMenu OpenTransformations(BaseMenuFixture f, CharacterMenuController screen)
    {
        screen.INPUT_Transformations();
        // The panel can be open while the wait dialog still covers it; both conditions are needed
        // before tabs are tapped.
        Assert.True(f.Scene.StepUntilReply(() => Panel.Oppened && !f.Dialog.IsOpenned), "the transformation menu did not open");
        f.Scene.StepSeconds(0.2f);
        return TransformationMenu.Instance!;
    }

    private static string TabTitle(int index) => Panel.VerticalHandler!.GetVerticalButton(index)!.tittle_text!.Text;

    private static List<TransformationTemplateData> Rows => Panel.GetData<TransformationTemplateHandler>()!.ElementData;

    [Fact]
    public void ALineIsBoughtChosenWithASecondTapOnItsTabAndSavedOnLeavingAndUnequippedBackToTheBaseLine()
    {
        using var f = new BaseMenuFixture();
        var screen = f.OpenCharacterScreen();
        var menu = OpenTransformations(f, screen);
        Assert.Equal(screen.tempCharacter!.transformations.Count, Panel.VerticalHandler!.ElementDataCount);
        // The base line has a single step, and it is owned from the start.
        Assert.Equal(new[] { true }, Rows.Select(r => r.unlocked));

        // Line 2: nothing owned, yet its first step shows open; the second step needs the first.
        menu.OnSelectTab(true, 1);
        Assert.Equal(new[] { true, false }, Rows.Select(r => r.unlocked));
        var card = Panel.GetData<TransformationTemplateHandler>()!.GetElement(1)!;
        Assert.True(card.purchaseButton!.SceneObject.ActiveSelf);
        // The second step can be asked for, but the backend refuses it while the first is missing,
        // and the dialog stays open with the reason.
        card.OnPurchase();
        f.PickFirstPrice();
        Assert.True(f.DialogHasClose);
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CharacterNotices.TransformationPurchase[2]), f.DialogText);
        f.Dialog.UI!.InputClose();
        f.Scene.StepSeconds(0.5f);

        // The first step bought: the window comes back with the line owned.
        OpenTransformations(f, screen).OnSelectTab(false, 1);
        // Read only after the refused purchase, so the difference below is the price of the first
        // step alone.
        int gold = f.Coins(1);
        menu.OnRequestPurchase(0);
        int paid = f.PickFirstPrice();
        Assert.False(f.Dialog.IsOpenned, f.DialogText);
        Assert.Equal(gold - paid, f.Coins(1));
        Assert.True(f.Scene.StepUntil(() => Panel.Oppened));
        Assert.Single(menu.OwnedSteps(2));

        // The first tap selects the line and turns its tab title into the equip offer. The second
        // tap on the same tab makes the choice, held in tempTransformationId and not yet in the
        // character's record.
        menu.OnSelectTab(true, 1);
        Assert.Equal(TransformationMenu.EquipTitle, TabTitle(1));
        menu.OnSelectTab(true, 1);
        Assert.Equal((2, TransformationMenu.UnequipTitle), (menu.tempTransformationId, TabTitle(1)));
        // Leaving is what saves: the back button sends the changed choice, and the record has the
        // new line after the reply.
        Panel._ui!.OnClickBackButton();
        f.WaitForReplies();
        Assert.False(Panel.Oppened);
        Assert.Equal(2, f.Inventory.GetCharacter(1)!.transformation_id);

        // Again, with no server round: the equipped line's tab twice goes back to the base line.
        menu = OpenTransformations(f, screen);
        menu.OnSelectTab(true, 1);
        Assert.Equal(TransformationMenu.UnequipTitle, TabTitle(1));
        menu.OnSelectTab(true, 1);
        // Unequipping does not leave the character without a line; the choice falls back to the
        // base line.
        Assert.Equal((TransformationMenu.BaseLineId, TransformationMenu.EquipTitle), (menu.tempTransformationId, TabTitle(1)));
        Panel._ui!.OnClickBackButton();
        f.WaitForReplies();
        Assert.Equal(1, f.Inventory.GetCharacter(1)!.transformation_id);
    }

    [Fact]
    public void LeavingWithoutAChangeSendsNothing()
    {
        using var f = new BaseMenuFixture();
        var screen = f.OpenCharacterScreen();
        var menu = OpenTransformations(f, screen);
        menu.OnSelectTab(true, 0);
        menu.OnSelectTab(true, 1);
        Panel._ui!.OnClickBackButton();
        f.Scene.StepSeconds(0.5f);
        Assert.False(Panel.Oppened);
        // A request would bring up the wait dialog, so a closed dialog after half a second stands
        // for nothing sent.
        Assert.False(f.Dialog.IsOpenned);
        Assert.Equal(-1, menu.lastSelectedTabIndex);
    }
}
