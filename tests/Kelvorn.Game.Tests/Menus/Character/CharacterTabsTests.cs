/*
 * Checks buying, equipping and saving on the skins, transformations, techniques and upgrades tabs.
 * OpenOn opens the window and picks a tab, then the test taps through that tab's handler and wraps
 * whatever sends a request in the fixture's Request, which waits for the reply. Results are read
 * from the client's inventory record as well as from row captions. Tap order carries meaning: on
 * the first three tabs the first tap selects and a repeated tap acts, while an upgrade is bought
 * by a single click.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The four tabs of the character window on the real backend: a tap selects, a second tap acts, and saves go in one request.</summary>
public sealed class CharacterTabsTests : IDisposable
{
    private readonly CharacterWindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the live balance, so a test must store it in a local before a purchase to compare
    /// afterwards.
    /// </summary>
    private int Gold => _f.Inventory.GetUserCoin(CurrencyType.Gold);

    private CharacterMenuController OpenOn(int tab)
    {
        var window = _f.Open();
        window.storeTabManager!.OnClickTab(tab, true);
        return window;
    }

    [Fact]
    public void TheEquippedSkinIsPreselectedAndAnotherIsBoughtThenEquippedByTwoTaps()
    {
        var window = OpenOn(CharacterMenuController.SkinsTab);
        var skins = window.characterSkinHandler!;
        // The list is captured once and still used after the purchase rebuilds the tab, so the
        // test relies on the row objects being kept.
        var rows = skins.Rows.ToList();
        Assert.Equal(new[] { "Skin 1", "Skin 2" }, rows.Select(r => r.Title));
        Assert.Equal(0, skins._tempPlacement);
        Assert.False(rows[0].ActionShown);
        rows[0].OnClickEditSkin();

        // The second skin asks for level 5: the row says so and a second tap does nothing.
        skins.OnSelect(1, rows[1].data.Outfit, true);
        Assert.Equal("<color=yellow>Requiere</color>\nLevel 5", rows[1].ActionCaption);
        int gold = Gold;
        skins.OnSelect(1, rows[1].data.Outfit, true);
        // Not busy right after the tap means no request was started; a refusal by the server would
        // have shown the overlay first.
        Assert.False(_f.Busy);

        // At level 5 it shows its price, and the second tap buys it.
        window.DBCharacter!.statistics.level = 5;
        // Moves the selection away so the next tap on row 1 is a first tap again. Without it that
        // tap would count as the second and buy before the price caption is checked.
        skins.OnSelect(0, rows[0].data.Outfit, true);
        skins.OnSelect(1, rows[1].data.Outfit, true);
        Assert.Equal("<sprite=1> 800", rows[1].ActionCaption);
        _f.Request(() => skins.OnSelect(1, rows[1].data.Outfit, true));
        Assert.Equal(gold - 800, Gold);
        Assert.NotNull(_f.Inventory.GetCharacter(1)!.GetSkin(12));

        // Rebuilt on the equipped skin; the bought one offers "Equip" and its edit button.
        Assert.Equal(0, skins._tempPlacement);
        // The rebuild put the selection back on row 0, so this single tap only selects.
        skins.OnSelect(1, rows[1].data.Outfit, true);
        Assert.Equal("Equip", rows[1].ActionCaption);
        Assert.True(rows[1].EditShown);
        int changes = 0;
        // Subscribed after the purchase, so the count covers the equip alone.
        window.OnChangeCharacterSkin += _ => changes++;
        _f.Request(() => skins.OnSelect(1, rows[1].data.Outfit, true));
        Assert.Equal(12, _f.Inventory.GetCharacter(1)!.skin_id);
        Assert.Equal(1, changes);
        // Skin 12 sits in row 1, so once it is equipped the preselected row moves from 0 to 1.
        Assert.Equal(1, skins._tempPlacement);
    }

    [Fact]
    public void ATransformationStepIsBoughtThenPutInASecondSlotAndSaved()
    {
        var window = OpenOn(CharacterMenuController.TransformationsTab);
        var tab = window.characterTransformationHandler!;
        Assert.Equal(3, tab.Rows.Count());
        int gold = Gold;
        // OnClickEvent takes the step index first and the transformation id second;
        // GetTransformation below takes them the other way round, so (0, 2) here and (2, 0) there
        // are the same step.
        tab.OnClickEvent(0, 2);
        Assert.Equal("<sprite=1> 1500", tab.GetComponent(0, 2)!.ActionCaption);
        _f.Request(() => tab.OnClickEvent(0, 2));
        Assert.Equal(gold - 1500, Gold);
        Assert.NotNull(window.DBCharacter!.GetTransformation(2, 0));

        // Slot 2, then the bought step: the save button sends one fill.
        tab.OnClickSlot(2);
        tab.OnClickEvent(0, 2);
        // Only the unsaved fill is listed: slot 1 was already filled in the record, so slot 2 is
        // the one change to send.
        Assert.Single(tab.DBTransformationRaw.equipped_transformations);
        Assert.True(window._ui.actionButton!.Interactable);
        _f.Request(window.InputPurchaseCharacter);
        var record = _f.Inventory.GetCharacter(1)!;
        // Each tuple is slot, transformation id, step index. Slot 1 keeps transformation 1 and
        // slot 2 gains transformation 2, both at step 0.
        Assert.Equal(new[] { (1, 1, 0), (2, 2, 0) }, record.equippedTransformationSlots.Select(s => (s.slot, s.inventoryTransformation!.transformation_id, s.inventoryTransformation.transformation_index)));
        Assert.False(tab.HasChanges);
        Assert.False(window._ui.actionButton.Interactable);
    }

    [Fact]
    public void TheLastFilledSlotCannotBeEmptiedAndAStepTheBuyerCannotAffordIsRefused()
    {
        var window = OpenOn(CharacterMenuController.TransformationsTab);
        var tab = window.characterTransformationHandler!;
        tab.OnClickSlot(1);
        // The repeated tap would empty slot 1, but it is the only filled slot, so the local list
        // keeps its one entry and nothing is left to save.
        tab.OnClickSlot(1);
        Assert.Single(tab.localEquippedCharacterTransformations);
        Assert.False(tab.HasChanges);

        // Asks for step 1 of transformation 2 while step 0 is not owned, which is refused with
        // entry 2 of the table.
        _f.Request(() => window.PurchaseTransformation(window.Character!, 2, 1, 1));
        Assert.Equal("Error", _f.Lobby.Notices.Title);
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CharacterNotices.TransformationPurchase[2]), _f.Lobby.Notices.Message);
        // The first notice is closed and given time to go, so the message read later can only come
        // from the second refusal.
        Kelvorn.Game.Core.Startup.StartupNotices.Window.Close(null);
        _f.Lobby.StepSeconds(0.5f);
        _f.Request(() => window.PurchaseTransformation(window.Character!, 2, 0, 1));
        // Taken after step 0 was paid for, so the later comparison concerns the refused purchase
        // alone.
        int gold = Gold;
        // 4000 gold for the next step: more than is left after the first one.
        Assert.True(gold < 4000);
        // The same call as the first refusal; with step 0 now owned, the price is what stops it,
        // and the message is entry 3 instead.
        _f.Request(() => window.PurchaseTransformation(window.Character!, 2, 1, 1));
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CharacterNotices.TransformationPurchase[3]), _f.Lobby.Notices.Message);
        Assert.Equal(gold, Gold);
        Assert.Null(_f.Inventory.GetCharacter(1)!.GetTransformation(2, 1));
    }

    [Fact]
    public void ATechniqueIsBoughtByTwoTapsThenPutInASlotAndSaved()
    {
        var window = OpenOn(CharacterMenuController.TechniquesTab);
        var tab = window.characterTechniqueHandler!;
        Assert.Equal(new[] { 1, 2, 3, 4 }, tab.Rows.Select(r => r._tempDBTechnique!.id));
        var third = tab.Rows.ElementAt(2);
        tab.OnClickEvent(third.placement, third._tempDBTechnique!);
        Assert.Equal("<sprite=1> 600", third.ActionCaption);
        int gold = Gold;
        _f.Request(() => tab.OnClickEvent(third.placement, third._tempDBTechnique!));
        Assert.Equal(gold - 600, Gold);
        Assert.Contains(_f.Inventory.GetCharacter(1)!.unlockedCharacterTechniques, t => t.techniqueId == 3);

        // The special slot lists role Z only; the bought technique goes there.
        tab.OnClickSlot(CharacterTechniqueHandler.ZSlot);
        // Fetched again because choosing the slot filters the list; Assert.Single also proves that
        // just one technique fits it.
        var row = Assert.Single(tab.Rows);
        tab.OnClickEvent(row.placement, row._tempDBTechnique!);
        Assert.True(window._ui.actionButton!.Interactable);
        _f.Request(window.InputPurchaseCharacter);
        // Equipped techniques are kept per transformation step, so the save is looked for on step
        // 0 of transformation 1, not on the character.
        var step = _f.Inventory.GetCharacter(1)!.GetTransformation(1, 0)!;
        Assert.Contains(step.equippedCharacterTechniques, e => e.slot == CharacterTechniqueHandler.ZSlot && e.technique!.id == 3);
        // The window must hold the very object in the inventory after the save, or it would go on
        // showing the old slots.
        Assert.Same(step, window.DBTransformation);
    }

    [Fact]
    public void AnUpgradeIsBoughtAndTheRowMovesOnToTheNextStep()
    {
        var window = OpenOn(CharacterMenuController.UpgradesTab);
        var tab = window.characterUpgradeHandler!;
        var power = tab.Rows.First();
        Assert.Equal("0/5", power.feedback_text!.Text);
        Assert.Equal("<sprite=1> 200", power.PurchaseText);
        Assert.True(power.CanBuy);
        int gold = Gold;
        _f.Request(() => power.button!.OnClick.Invoke());
        Assert.Equal(gold - 200, Gold);
        Assert.Equal(1, _f.Inventory.GetCharacter(1)!.GetCurrentUpgrade(AttributeType.Power));
        // Read again after the reply, so the checks apply to the row now listed first.
        power = tab.Rows.First();
        Assert.Equal("1/5", power.feedback_text!.Text);
        // The second step asks for level 2.
        Assert.StartsWith("<color=yellow><size=10>Level 2</size></color>\n", power.PurchaseText);
        Assert.False(power.CanBuy);
    }
}
