/*
 * Checks the character window's rules with hand-made records: attribute bar sums, pending slot
 * changes, failure messages, skin rows and the upgrade bar. Pure rules are called directly, while
 * the slot and skin tests use OpenOwned, which puts a record into the inventory and opens the
 * window on it. Slot edits gather in raw change records, and the tests compare their JSON, since
 * that shape is what the server receives. The expected bar values depend on the settings made in
 * the constructor.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;
using Newtonsoft.Json;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The window's rules on records made by hand: the attribute bars, the slot change records and the failure messages.</summary>
public sealed class CharacterRulesTests : IDisposable
{
    private readonly LobbyFixture _f;

    /// <summary>
    /// xUnit makes a new instance for every test case, so each one gets its own settings and lobby,
    /// released again in Dispose.
    /// </summary>
    public CharacterRulesTests()
    {
        var settings = Lua.LoadFrom(Path.Combine(Look.LookContent.Root, Lua.DefaultFolder));
        settings.showNews = false;
        // Power is left as the only type with a factor. The bar examples count on its 0.5, and the
        // Breath test counts on Breath having none.
        settings.upgrades = new() { new UpgradeProperty { type = AttributeType.Power, factor = 0.5f } };
        _f = new LobbyFixture(settings: settings);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Line and index place the step within the character's transformations, while id is the
    /// record's own number. Each extra pair puts a technique into one of the step's slots; with
    /// none given the step has no techniques.
    /// </summary>
    private static DBInventoryTransformation Step(int id, int line, int index, params (int Slot, int Technique)[] techniques)
    {
        var step = new DBInventoryTransformation(line, index) { id = id };
        foreach (var (slot, technique) in techniques) step.equippedCharacterTechniques.Add(new DBEquippedTechnique(slot, new DBTechnique { id = technique }));
        return step;
    }

    /// <summary>Character 1 owning its base step (in slot 1) and the first step of its second line.</summary>
    private CharacterMenuController OpenOwned()
    {
        // This one object is both in the owned list and in slot 1, and technique 1 sits in its
        // first technique slot; the slot tests below start from this state.
        var baseStep = Step(1, 1, 0, (1, 1));
        var record = new DBCharacterData { character_id = 1, skin_id = 11 };
        record.transformations.Add(baseStep);
        record.transformations.Add(Step(2, 2, 0));
        record.equippedTransformationSlots.Add(new DBEquippedTransformationSlot(1, baseStep));
        // The record and the equipped character have to be in place before the lobby and window
        // open, so that the window comes up showing an owned character 1.
        KelvornController.Instance!.Inventory.UpdateInventory(new List<DBCharacterData> { record });
        DBAuth.Instance!.equippedCharacterId = 1;
        _f.OpenLobby();
        _f.Lobby!.InputCharacter();
        Assert.True(_f.StepUntil(() => CharacterMenu.Instance?.MovementTween is { Openned: true }));
        return CharacterMenu.Instance!.controller.Controller!;
    }

    /// <summary>
    /// Columns: the Power values, the upgrades as type and step count, and the value expected in
    /// each bar. Type 1 is Power.
    /// </summary>
    public static TheoryData<float[], (int Type, int Index)[], float> Bars => new()
    {
        // Power 3 and 2 listed: both bars (3 + 2 + 0.5 × 4) / 10.
        { new[] { 3f, 2f }, new[] { (1, 4) }, 0.7f },
        // Without upgrades: the sum of the values over ten.
        { new[] { 5f }, Array.Empty<(int, int)>(), 0.5f },
        // An upgrade of another type does not count.
        { new[] { 5f }, new[] { (2, 9) }, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void AttributeBarsAddTheUpgradeStepsTimesTheirFactorAndDivideByTen(float[] powerValues, (int Type, int Index)[] upgrades, float expected)
    {
        var attributes = powerValues.Select(v => new AttributeFactor(AttributeType.Power, v)).ToList();
        var list = upgrades.Select(u => new DBCharacterUpgrade { id = u.Type, index = u.Index }).ToList();
        var bars = CharacterMenuController.CalculeAttribute(attributes, list);
        // There is still one bar per listed attribute, although bars of the same type all carry
        // the shared sum.
        Assert.Equal(powerValues.Length, bars.Count);
        Assert.All(bars, b => Assert.Equal(expected, b.Value, 4));
    }

    [Fact]
    public void AnAttributeWithoutAFactorInTheSettingsCountsItsStepsAtOneTenth()
    {
        // (4 + 10 × 0.1) / 10 = 0.5.
        var bars = CharacterMenuController.CalculeAttribute(new() { new AttributeFactor(AttributeType.Breath, 4) }, new() { new DBCharacterUpgrade { id = (int)AttributeType.Breath, index = 10 } });
        Assert.Equal(0.5f, Assert.Single(bars).Value, 4);
    }

    /// <summary>
    /// Columns: the case's name, the moves, and the JSON the pending record must have after the
    /// last move. Each case starts from OpenOwned, where only slot 1 is filled.
    /// </summary>
    public static TheoryData<string, int[], string> SlotMoves => new()
    {
        // Slot 2, then the owned step of line 2: one fill.
        { "owned into an empty slot", new[] { -2, 20 }, """{"character_id":1,"equipped_transformations":[{"transformation_id":2,"transformation_index":0,"slot_id":2}],"unequip_transformations":[]}""" },
        // The base step moved from slot 1 to slot 2: slot 1, which the server has filled, is emptied.
        { "moved to another slot", new[] { -2, 10 }, """{"character_id":1,"equipped_transformations":[{"transformation_id":1,"transformation_index":0,"slot_id":2}],"unequip_transformations":[{"slot_id":1}]}""" },
        // Put back into the slot it holds: still a fill, and save is offered.
        { "re-placed in its own slot", new[] { -1, 10 }, """{"character_id":1,"equipped_transformations":[{"transformation_id":1,"transformation_index":0,"slot_id":1}],"unequip_transformations":[]}""" },
        // A pending fill emptied again: the server never had slot 2, so nothing is left to send.
        { "a pending fill emptied", new[] { -2, 20, -2 }, """{"character_id":1,"equipped_transformations":[],"unequip_transformations":[]}""" },
    };

    /// <summary>Moves: -n clicks slot tab n; 10 × line + placement taps that row.</summary>
    [Theory]
    [MemberData(nameof(SlotMoves))]
    public void SlotChangesBuildTheChangeRecordTheServerNeeds(string what, int[] moves, string expected)
    {
        var window = OpenOwned();
        window.storeTabManager!.OnClickTab(CharacterMenuController.TransformationsTab, false);
        var tab = window.characterTransformationHandler!;
        foreach (int move in moves)
            if (move < 0) tab.OnClickSlot(-move);
            else tab.OnClickEvent(move % 10, move / 10);
        // The case name and the actual JSON go into the message, so a failing row can be told from
        // the others.
        Assert.True(expected == JsonConvert.SerializeObject(tab.DBTransformationRaw), what + ": " + JsonConvert.SerializeObject(tab.DBTransformationRaw));
        // Saving is offered exactly when the tab reports changes, so a fill that was placed and
        // then emptied leaves the button disabled.
        Assert.Equal(tab.HasChanges, window._ui.actionButton!.Interactable);
    }

    [Fact]
    public void EmptyingATechniqueSlotSendsAnEmptySlotOnlyWhereTheServerHadIt()
    {
        var window = OpenOwned();
        window.storeTabManager!.OnClickTab(CharacterMenuController.TechniquesTab, false);
        var tab = window.characterTechniqueHandler!;
        // The first click selects the slot and the second click on it empties it. The server had
        // technique 1 there, so the emptying must be sent.
        tab.OnClickSlot(1);
        tab.OnClickSlot(1);
        Assert.Equal("""[{"slot_id":1}]""", JsonConvert.SerializeObject(tab.DBTechniqueRaw.unequip_techniques));
        // A pending fill of slot 3 with technique 2, written by hand into both the change record
        // and the local list, since the tab keeps the two in step.
        tab.DBTechniqueRaw.AddEquippedTechnique(2, 3);
        tab.localEquippedCharacterTechniques.Add(new DBEquippedTechnique(3, new DBTechnique { id = 2 }));
        tab.OnClickSlot(3);
        tab.OnClickSlot(3);
        // Emptying slot 3 only withdraws the pending fill. It adds no entry to the emptied slots,
        // because the server never had anything there; slot 1's entry remains.
        Assert.Empty(tab.DBTechniqueRaw.equip_techniques);
        Assert.Equal("""[{"slot_id":1}]""", JsonConvert.SerializeObject(tab.DBTechniqueRaw.unequip_techniques));
    }

    [Fact]
    public void AFillReplacesWhateverWasPendingForItsSlotInBothLists()
    {
        // Arguments of a fill are line, index and slot. The fill of slot 2 removes its pending
        // emptying, and the last call replaces the earlier fill of slot 3, so two fills and no
        // emptying remain. The character id was not set and stays 0.
        var raw = new DBTransformationRaw();
        raw.AddUnequipedTransformation(2);
        raw.AddEquippedTransformation(1, 0, 3);
        raw.AddEquippedTransformation(2, 1, 2);
        raw.AddEquippedTransformation(2, 0, 3);
        Assert.Equal("""{"character_id":0,"equipped_transformations":[{"transformation_id":2,"transformation_index":1,"slot_id":2},{"transformation_id":2,"transformation_index":0,"slot_id":3}],"unequip_transformations":[]}""", JsonConvert.SerializeObject(raw));
    }

    /// <summary>
    /// Columns: status, field error codes, expected text. A validation failure without codes gets
    /// the unknown error text; an unlisted code, or any other status, gives an empty text.
    /// </summary>
    public static TheoryData<int, int[], string> Messages => new()
    {
        { 422, new[] { 2 }, "O usuário não tem dinheiro o suficiente" },
        { 422, Array.Empty<int>(), "erro desconhecido" },
        { 422, new[] { 9 }, "" },
        { 500, new[] { 2 }, "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void FailuresAreWordedByTheFirstFieldErrorOfAValidationFailureOnly(int status, int[] codes, string expected)
    {
        var error = new DBRequestError("x", status);
        foreach (int c in codes) error.errors.Add(new DBRequestErrorParam { field = "coin_id", code = c });
        Assert.Equal(expected, CharacterNotices.MessageFor(CharacterNotices.CharacterPurchase, error));
    }

    [Fact]
    public void AnUnownedCharactersSkinsArePreviewedButOfferNothingAndASecondTapIsAFirstTap()
    {
        var window = OpenOwned();
        // Moves on to the next character, for which the inventory has no record, so DBCharacter is
        // null.
        window.InputChangeCharacter(true);
        Assert.Null(window.DBCharacter);
        var skins = window.characterSkinHandler!;
        var rows = skins.Rows.ToList();
        Assert.Equal(2, rows.Count);
        int previews = 0;
        skins.onSelect += (_, _, _) => previews++;
        // Both taps hit the same row, yet each one raises onSelect and _tempPlacement stays at -1.
        // Nothing is remembered for an unowned character, so the second tap cannot count as a
        // confirmation.
        skins.OnSelect(1, rows[1].data.Outfit, true);
        skins.OnSelect(1, rows[1].data.Outfit, true);
        Assert.Equal(-1, skins._tempPlacement);
        Assert.False(rows[1].ActionShown);
        Assert.False(rows[1].EditShown);
        Assert.False(window.storeTabManager!.tabs[CharacterMenuController.TransformationsTab].storeTab!.button!.Interactable);
        Assert.Equal(2, previews);
        // Without a record the level is shown as 0.
        Assert.Equal("Level\t<color=yellow>0</color>", window._ui.level_text!.Text);
    }

    /// <summary>
    /// Ownership is looked at first: a skin that is not unlocked says Buy even when marked as
    /// equipped. The button hides only when both flags are true.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "")]
    [InlineData(true, false, true, "Equip")]
    [InlineData(false, false, true, "Buy")]
    [InlineData(false, true, true, "Buy")]
    public void ASkinRowsButtonSaysEquipOrBuyAndHidesForTheEquippedSkin(bool unlocked, bool equipped, bool shown, string caption)
    {
        var window = OpenOwned();
        var row = window.characterSkinHandler!.Rows.First();
        row.ConfigureActionButton(unlocked, equipped);
        Assert.Equal((shown, caption), (row.ActionShown, row.ActionCaption));
    }

    /// <summary>
    /// The fill is the remainder by ten, divided by ten: 13 gives 3 / 10 = 0.3, and 10 starts a new
    /// block at 0 instead of showing a full bar.
    /// </summary>
    [Theory]
    [InlineData(10, 0f)]
    [InlineData(13, 0.3f)]
    [InlineData(9, 0.9f)]
    public void AnUpgradeBarShowsTheStepWithinItsBlockOfTen(int current, float fill)
        => Assert.Equal(fill, TemplateCharacterUpgrade.Fill(current), 4);
}
