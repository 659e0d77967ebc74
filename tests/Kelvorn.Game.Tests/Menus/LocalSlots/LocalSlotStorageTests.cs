/*
 * Starts the local slot against a preference file on disk and checks what a fresh read of that
 * file shows afterwards. Each test plants its starting state through the fixture's Prefs, calls
 * Open, and then reads back with Reread, so the assertions on disk cover what was saved and not
 * only what is held in memory. The planting has to come before Open, since that is when the slot
 * is made or loaded. One test follows creation and a later load; the other two put damaged values
 * under the outfit key or the technique key.
 */
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Menus.LocalSlots;

namespace Kelvorn.Game.Tests.Menus.LocalSlots;

/// <summary>The device's character slot in a real preference file: made once, loaded afterwards, and a damaged part set aside instead of lost.</summary>
public sealed class LocalSlotStorageTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstRunMakesTheBaseSlotOnDiskAndALaterLoadKeepsWhatWasStored(bool emptyListStored)
    {
        using var f = new LocalSlotFixture();
        // A stored empty list must end the same way as a missing key, with one base outfit made.
        if (emptyListStored) f.Prefs.SetString(f.OutfitKey, "[]");
        // Start-up loaded the signed-in character's outfits; they are not the slot's.
        f.Outfits.InventoryData.Add(new InventoryElementData(2, 0, 3, new List<Kelvorn.Game.Look.Outfit.InventoryElement>()));
        // The entry for transformation 2 added above must not reach the slot: the single stored
        // outfit checked below is transformation 1 with body 1.
        f.Open();
        var disk = f.Reread();
        Assert.True(disk.GetBool(LocalSlotStorage.SlotCreatedKey));
        var stored = Assert.Single(f.StoredOutfits(disk));
        Assert.Equal((1, 0, 1), (stored.transformationId, stored.transformationIndex, stored.bodyId));
        Assert.NotEmpty(stored.inventory);
        Assert.Equal("Base", disk.GetString(CharacterManager.TransformationNameKey + "00"));
        var techniques = Assert.Single(f.StoredTechniques(disk));
        Assert.Equal((1, 0, 0), (techniques.transformationId, techniques.transformationIndex, techniques.techniques.Count));
        Assert.Equal(1, MenuController.UserData.currentSlot);

        // Another run: the stored slot (now on body 2) is loaded, not made again.
        stored.bodyId = 2;
        // Body 2 differs from the default body 1, so a slot wrongly made afresh would show up in
        // the checks that follow.
        f.Prefs.SetString(f.OutfitKey, Newtonsoft.Json.JsonConvert.SerializeObject(new List<InventoryElementData> { stored }));
        f.Prefs.Save();
        // The reset to -1 comes before the call that must load. The repeated call further down has
        // no reset before it and is expected to leave the skip message in the log.
        MenuController.UserData.currentSlot = -1;
        f.Root.ConfigureSlot(1);
        Assert.Equal(2, f.Outfits.Get(1, 0).BodyId);
        Assert.Equal(2, Assert.Single(f.StoredOutfits(f.Reread())).bodyId);
        f.Root.ConfigureSlot(1);
        Assert.Contains("Avoid initialize slot again", f.LogLines);
    }

    /// <summary>
    /// Pairs a label for the failure message with an action that writes the damage under the given
    /// key. The cases cover text that does not parse, JSON of the wrong shape, a list that parses
    /// but holds null, and a value stored as a number.
    /// </summary>
    public static TheoryData<string, Action<Preferences, string>> Damage => new()
    {
        { "truncated", (p, k) => p.SetString(k, "[{\"transformationId\":1,\"transformationIndex\":0,\"bo") },
        { "not a list", (p, k) => p.SetString(k, "{\"transformationId\":1}") },
        { "a hole in the list", (p, k) => p.SetString(k, "[null]") },
        { "another kind", (p, k) => p.SetInt(k, 5) },
        { "empty", (p, k) => p.SetString(k, "") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedSlotIsKeptAsideWithALogLineAndTheSlotStartsFromItsDefaults(string kind, Action<Preferences, string> damage)
    {
        using var f = new LocalSlotFixture();
        f.Prefs.SetBool(LocalSlotStorage.SlotCreatedKey, true);
        damage(f.Prefs, f.OutfitKey);
        // Occupying the plain aside name forces the new copy onto the name ending in 2, and the
        // older copy must stay as it was.
        f.Prefs.SetString(f.OutfitKey + LocalSlotStorage.AsideSuffix, "an older damaged copy");
        // Reading the key both as text and as a number, with fallbacks that no case stores,
        // captures the kind of the value as well as its content. The same pair is read from the
        // aside key below.
        var before = f.Prefs.HasKey(f.OutfitKey) ? (f.Prefs.GetString(f.OutfitKey, "\0"), f.Prefs.GetInt(f.OutfitKey, int.MinValue)) : default;

        f.Open();

        var disk = f.Reread();
        string aside = f.OutfitKey + LocalSlotStorage.AsideSuffix + "2";
        Assert.True(disk.HasKey(aside), kind + ": nothing was set aside");
        Assert.Equal(before, (disk.GetString(aside, "\0"), disk.GetInt(aside, int.MinValue)));
        Assert.Equal("an older damaged copy", disk.GetString(f.OutfitKey + LocalSlotStorage.AsideSuffix));
        // One log line has to name both keys, so that whoever reads it can find the copy.
        Assert.Contains(f.LogLines, l => l.Contains(f.OutfitKey, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        var stored = Assert.Single(f.StoredOutfits(disk));
        Assert.Equal((0, 1), (stored.transformationIndex, stored.bodyId));
        Assert.Equal(1, f.Outfits.Get(1, 0).BodyId);
    }

    /// <summary>
    /// Only the technique text is cut off, so the two lists must be judged separately: the outfit
    /// keeps body 3 while the techniques start again empty. Without the flag, the stored outfits
    /// must still not be replaced by defaults, and the flag is set by the end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DamagedTechniqueSetsAreSetAsideWhileTheStoredOutfitsStayEvenWithoutTheirFlag(bool flagged)
    {
        using var f = new LocalSlotFixture();
        if (flagged) f.Prefs.SetBool(LocalSlotStorage.SlotCreatedKey, true);
        var outfit = new InventoryElementData(1, 0, 3, new List<Kelvorn.Game.Look.Outfit.InventoryElement> { new() { ItemId = 7, key = "abcde*2*" } });
        f.Prefs.SetString(f.OutfitKey, Newtonsoft.Json.JsonConvert.SerializeObject(new List<InventoryElementData> { outfit }));
        f.Prefs.SetString(f.TechniqueKey, "[{\"transformationId\":");

        f.Open();

        var disk = f.Reread();
        Assert.Equal("[{\"transformationId\":", disk.GetString(f.TechniqueKey + LocalSlotStorage.AsideSuffix));
        Assert.Equal(3, Assert.Single(f.StoredOutfits(disk)).bodyId);
        Assert.Empty(Assert.Single(f.StoredTechniques(disk)).techniques);
        Assert.Equal(3, f.Outfits.Get(1, 0).BodyId);
        Assert.True(disk.GetBool(LocalSlotStorage.SlotCreatedKey));
    }
}
