/*
 * Mounts the technique editor with six techniques and works it by tapping slots and grid cells,
 * then reads the equipped list, the purchase masks and the save button. Tab is the shared setup:
 * it opens the editor with a given set and gathers what the save callback hands out. Outcomes
 * depend on tap order, because a cell acts on the selected slot and a second tap on the same slot
 * or locked cell means something else than the first. One test carries the saved set on through a
 * UserTechniqueInventory and back from its store.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Menus.TechniqueEditor;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.UI;

namespace Kelvorn.Game.Tests.Menus.TechniqueEditor;

/// <summary>The techniques tab as built: slots, grid with its purchase mask, and the save handed to the slot's stored technique sets.</summary>
public sealed class TechniqueEditorTests
{
    private sealed class Tab : IDisposable
    {
        public readonly GameUiFixture Ui = new(1000, 700);
        public readonly TechniqueCustomizationHandler Handler;
        /// <summary>
        /// Gains one list per call of the save callback, so its count is the number of saves.
        /// </summary>
        public readonly List<List<LocalTechniqueData>> Saved = new();

        public Tab(params LocalTechniqueData[] equipped)
        {
            // Ids run from 1 to 6 and are added before the mount, so the database is complete when
            // the grid is filled from it.
            Ui.Lua.techniqueDatabase.database.AddRange(Enumerable.Range(1, 6).Select(i => new TechniqueElement { id = i, gameplayIcon = "technique_" + i }));
            Handler = TechniqueCustomizationTemplate.Mount(Ui.Canvas.Transform, 3, Saved.Add);
            Assert.False(Handler.SceneObject.ActiveSelf);
            // The handler mounts inactive, so it is switched on before it receives the equipped
            // set.
            Handler.EnableWindow(true);
            Handler.OnEnableWindow(true, equipped.ToList());
            Ui.Ui.RebuildLayouts();
        }

        public TechniqueCustomizationManager Editor => Handler.techniqueCustomizationManager!;

        /// <summary>
        /// InUse is tested first, so an unused cell's element is not read. An id without a cell
        /// gives null despite the "!", and the test fails at the next access.
        /// </summary>
        public TechniqueGridSlot Cell(int techniqueId) => Editor.techniqueGridController!.components.Find(c => c.InUse && c.data.Element!.id == techniqueId)!;

        /// <summary>
        /// Matches on slotIndex, which counts from 1, not on the position in the list.
        /// </summary>
        public TechniqueCustomizationSlot Slot(int index) => Editor.techniqueSlots.Find(s => s.slotIndex == index)!;

        public bool CanSave => Handler.saveButton!.Interactable;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void AnOwnedTechniqueGoesOnTheSelectedSlotAndALockedOneIsBoughtWithASecondTap()
    {
        using var tab = new Tab(new LocalTechniqueData(1, 1, 0, new List<int> { 4 }));
        Assert.Equal(6, tab.Editor.techniqueGridController!.components.Count(c => c.InUse));
        Assert.True(tab.Slot(1).IsHighlighted);
        Assert.True(tab.Slot(1).content!.SceneObject.ActiveSelf, "the equipped technique is not on its slot");
        Assert.False(tab.CanSave);
        // A tap on a slot with a technique opens the colour panel beside the grid; an empty slot closes it.
        tab.Slot(3).OnClick();
        // Slot 1 was selected on opening, and tapping the selected slot would take its technique
        // off. Going to slot 3 first makes this tap a plain selection.
        tab.Slot(1).OnClick();
        Assert.NotEmpty(tab.Editor.colorSlotHandler.colorSlotController.Shown);
        Assert.NotNull(tab.Editor.colorSlotHandler.colorSlotController.Content);
        tab.Slot(3).OnClick();
        Assert.Empty(tab.Editor.colorSlotHandler.colorSlotController.Shown);
        tab.Slot(1).OnClick();

        tab.Slot(2).OnClick();
        tab.Cell(1).OnClick();
        // Technique 1 now sits on slots 1 and 2 at once: equipping it again does not move it.
        // Sorting keeps the list's own order out of the check.
        Assert.Equal(new[] { (1, 1), (2, 1) }, tab.Editor.equippedTechniques.Select(t => (t.slotIndex, t.Id)).OrderBy(p => p.slotIndex));
        Assert.True(tab.CanSave);

        // Technique 5 is not owned: the first tap masks it, the second buys it and puts it on the slot.
        tab.Cell(5).OnClick();
        Assert.True(tab.Cell(5).EnabledPurchaseMask);
        Assert.DoesNotContain(tab.Editor.equippedTechniques, t => t.Id == 5);
        tab.Cell(3).OnClick(); // another locked one moves the mask
        Assert.False(tab.Cell(5).EnabledPurchaseMask);
        Assert.True(tab.Cell(3).EnabledPurchaseMask);
        tab.Cell(3).OnClick();
        Assert.Contains(3, tab.Handler.techniqueInventory);
        Assert.False(tab.Cell(3).EnabledPurchaseMask);
        // Slot 2 is still selected, so the bought technique replaces the one there: slot 2 goes
        // from technique 1 to technique 3.
        Assert.Equal(3, tab.Editor.EquippedOn(2)!.Id);
    }

    [Fact]
    public void ASecondTapOnTheSelectedSlotTakesItsTechniqueOffAndTheSaveGoesToTheStoredSets()
    {
        using var tab = new Tab(new LocalTechniqueData(1, 1, 0, new List<int> { 4 }), new LocalTechniqueData(4, 2, 0, new List<int>()));
        // Slot 1 holds the selection after opening, so this tap only selects slot 4; the next one
        // removes technique 2 from it.
        tab.Slot(4).OnClick();
        Assert.NotNull(tab.Editor.EquippedOn(4));
        tab.Slot(4).OnClick();
        Assert.Null(tab.Editor.EquippedOn(4));
        Assert.False(tab.Slot(4).content!.SceneObject.ActiveSelf);
        Assert.True(tab.CanSave);

        tab.Handler.saveButton!.OnClick.Invoke();
        var saved = Assert.Single(tab.Saved);
        // Read as slot, technique, colour: slot 4 is gone, and slot 1 keeps technique 1 with its
        // one colour, 4.
        Assert.Equal(new[] { (1, 1, 4) }, saved.Select(t => (t.slotIndex, t.Id, t.colors.Single())));
        Assert.False(tab.CanSave);

        // The menu keeps the set as the slot's technique set; it comes back from the stored preferences.
        var store = Preferences.InMemory();
        var inventory = new UserTechniqueInventory();
        inventory.Store = store;
        inventory.SetTechniques(saved, 1, 0, "editor");
        inventory.Save(1);
        // The second inventory shares only the store with the first, so a match proves the set
        // went through Save and Load. Both calls use key 1, and the set is read with the same 1
        // and 0 it was stored under.
        var again = new UserTechniqueInventory();
        again.Store = store;
        Assert.True(again.Load(1));
        Assert.Equal(new[] { (1, 1) }, again.GetEquippedTechniqueOrDefault(1, 0).Select(t => (t.slotIndex, t.Id)));
    }

    [Fact]
    public void ReopeningTheTabStartsFromTheGivenSetAndForgetsAnUnsavedChange()
    {
        var given = new List<LocalTechniqueData> { new(1, 1, 0, new List<int>()) };
        // The array and Tab's ToList copy the list, so the editor first gets the list itself at
        // the reopening below.
        using var tab = new Tab(given.ToArray());
        tab.Slot(2).OnClick();
        tab.Cell(1).OnClick();
        tab.Handler.OnEnableWindow(false, null);
        Assert.All(tab.Editor.techniqueSlots, s => Assert.False(s.IsHighlighted));
        tab.Handler.OnEnableWindow(true, new object[] { given });
        // The unsaved technique on slot 2 is gone; only the given slot 1 remains.
        Assert.Equal(new[] { 1 }, tab.Editor.equippedTechniques.Select(t => t.slotIndex));
        Assert.Single(given);
        Assert.False(tab.CanSave);
        // Placement counts from zero, column first: technique 2 is the second cell of the top row.
        Assert.Equal(new Vector2(1, 0), tab.Cell(2).placement);
    }
}
