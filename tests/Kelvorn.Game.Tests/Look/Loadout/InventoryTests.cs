/*
 * Checks the outfit and animation inventories: lookup with fallback, list order on change, saving
 * to a preference store, and the JSON form of an outfit value. The constructor makes a fresh
 * UserOutfitInventory on a new host for each test. Tests that save give the inventory an in-memory
 * store and call SignedIn first, because the stored keys end in the social key of the profile it
 * installs. That holder sits in a static, so Dispose clears it before the host goes.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Tests.Look.Loadout;

public class InventoryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the first
    /// SceneObject is made.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly UserOutfitInventory _outfits;

    public InventoryTests() => _outfits = new SceneObject("look").AddComponent<UserOutfitInventory>();

    public void Dispose()
    {
        // The static outlives the test instance; left set, the next test would start with this
        // test's signed-in profile.
        StaticComponents.instance = null;
        _host.Dispose();
    }

    /// <summary>The global holder with a signed-in profile of that social key, as the login leaves it.</summary>
    private static StaticComponents SignedIn(string socialKey)
    {
        var holder = new SceneObject("holder").AddComponent<StaticComponents>();
        StaticComponents.instance = holder;
        holder.SceneObject.AddComponent<UserProfile>().SetSocialKey(socialKey);
        return holder;
    }

    /// <summary>
    /// One piece whose key follows from its id, so Pieces(4) holds item 4 with key "k4".
    /// </summary>
    private static List<InventoryElement> Pieces(int itemId) => new() { new InventoryElement { ItemId = itemId, key = "k" + itemId } };

    /// <summary>
    /// Saved (id, index) pairs in list order, then the id and index asked for, then the index
    /// expected; null means nothing is found.
    /// </summary>
    public static TheoryData<(int Id, int Index)[], int, int, int?> FallbackCases() => new()
    {
        { new[] { (1, 2), (1, 0), (1, 1) }, 1, 3, 1 },  // the last lower index in list order, not the highest
        { new[] { (1, 2), (1, 0), (1, 1) }, 1, 2, 2 },  // exact
        { new[] { (1, 2), (1, 1) }, 1, 0, null },       // nothing lower than 0
        { new[] { (2, 0), (1, 1) }, 2, 4, 0 },          // other ids are not looked at
        { new[] { (1, 0) }, 3, 1, null },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void EquippedOutfitFallsBackToTheLastLowerIndexInListOrder((int Id, int Index)[] saved, int id, int target, int? expectedIndex)
    {
        // Body and item ids are derived from the index, so a hit on index 1 must return body 11
        // and item 101, which proves that the three results come from one entry.
        foreach (var (t, i) in saved) _outfits.InventoryData.Add(new InventoryElementData(t, i, 10 + i, Pieces(100 + i)));
        var (index, body, pieces) = _outfits.GetEquippedInventory(id, target);
        if (expectedIndex == null)
        {
            // A miss is (0, 0, null). Index 0 can also be a real hit, as in the fourth case, so
            // the null list is what tells the two apart.
            Assert.Equal((0, 0, (List<InventoryElement>?)null), (index, body, pieces));
            return;
        }
        Assert.Equal((expectedIndex.Value, 10 + expectedIndex.Value, 100 + expectedIndex.Value), (index, body, pieces![0].ItemId));
    }

    [Fact]
    public void UpdateRemoveAndInsertKeepTheListOrder()
    {
        _outfits.InventoryData.Add(new InventoryElementData(1, 0, 1, Pieces(1)));
        _outfits.InventoryData.Add(new InventoryElementData(2, 0, 2, Pieces(2)));
        _outfits.InventoryData.Add(new InventoryElementData(1, 0, 3, Pieces(3)));
        // Removes both (1, 0) entries, bodies 1 and 3, and appends the new one at the end, so id 2
        // moves to the front.
        _outfits.UpdateInventory(1, 0, 4, Pieces(4));
        Assert.Equal(new[] { (2, 2), (1, 4) }, _outfits.InventoryData.Select(e => (e.transformationId, e.bodyId)));
        Assert.Equal((4, 4), (_outfits.Get(1, 0).BodyId, _outfits.Get(1, 0).Pieces![0].ItemId));
        Assert.Equal((0, (List<InventoryElement>?)null), _outfits.Get(9, 0));

        // The return value is the removed entry's body id, here 4, or -1 when no entry has that
        // index. One entry goes per call: (2, 0) also has index 0 and stays.
        Assert.Equal(4, _outfits.RemoveOutfit(0)); // the last entry with index 0, whatever its id
        Assert.Equal(-1, _outfits.RemoveOutfit(5));
        Assert.Equal((2, 0), (_outfits.InventoryData[0].transformationId, _outfits.InventoryData[0].transformationIndex));

        // The given entries replace the whole list, since body 2 is gone afterwards, and they keep
        // their order instead of being sorted by index.
        _outfits.InsertInventory(new[] { (3, 1, 7, Pieces(7)), (3, 0, 8, Pieces(8)) });
        Assert.Equal(new[] { 7, 8 }, _outfits.InventoryData.Select(e => e.bodyId));
    }

    [Fact]
    public void SavedOutfitsRoundTripUnderTheirKeyAndNothingStoredKeepsTheList()
    {
        var store = Preferences.InMemory();
        _outfits.Store = store;
        SignedIn("S0c");
        Assert.Null(_outfits.LoadCharacter(0));
        _outfits.InventoryData.Add(new InventoryElementData(2, 1, 2, new List<InventoryElement> { new(5, 1, 0, ItemType.Hair, new List<int> { 3 }, ItemOrigin.root, 0, 14) }));
        // The entry is in memory but was not saved, so loading returns null and must leave the
        // list as it was.
        Assert.Null(_outfits.LoadCharacter(0));
        Assert.Single(_outfits.InventoryData);

        _outfits.Save(0);
        // The slot number comes just before the social key: slot 0 ends in "0S0c" and slot 1, used
        // below, in "1S0c".
        Assert.True(store.HasKey("customOutfit30S0c"));
        // Pins property names, their order and the numeric item type, since outfits already saved
        // are read back by these.
        Assert.StartsWith("""[{"transformationId":2,"transformationIndex":1,"bodyId":2,"inventory":[{"ItemId":5,"Type":76,""", store.GetString("customOutfit30S0c"));
        _outfits.InventoryData.Clear();
        var loaded = _outfits.LoadCharacter(0)!;
        // The loaded list itself becomes InventoryData, so changing one changes the other.
        Assert.Same(loaded, _outfits.InventoryData);
        Assert.Equal((2, 1, 2, 14), (loaded[0].transformationId, loaded[0].transformationIndex, loaded[0].bodyId, loaded[0].inventory[0].ShapeId));
        Assert.Null(_outfits.Load(0));

        // Malformed text counts as nothing stored: the result is null and the list loaded for slot
        // 0 stays in place.
        store.SetString("customOutfit31S0c", "{not json");
        using var log = new LogCapture();
        Assert.Null(_outfits.LoadCharacter(1));
        Assert.Same(loaded, _outfits.InventoryData);
    }

    [Fact]
    public void AnimationChoicesFallBackToDefaultsAndSaveUnderTheSlot()
    {
        var anims = new SceneObject("anims").AddComponent<UserAnimationInventory>();
        var store = Preferences.InMemory();
        anims.Store = store;
        SignedIn("k").userData.SelectSlot(new CustomCharacter(2, "Ryn", "", 1, 1, 1, 1, 4, 1));
        anims.defaultAnimations.AddRange(new[] { new UserAnimation(AnimationType.idle, 1), new UserAnimation(AnimationType.energy, 2), new UserAnimation(AnimationType.run, 3) });
        // With empty settings and no choices made, the three defaults answer.
        anims.InjectSettings(new CharacterAnimatonSettings());
        Assert.Equal(new[] { 1, 2, 3 }, new[] { AnimationType.idle, AnimationType.energy, AnimationType.run }.Select(anims.GetAnimation));

        // The injected run choice beats default 3. Registering idle twice leaves a single entry
        // with the later value, 6, and also writes to the store, as no save is called here.
        anims.InjectSettings(new CharacterAnimatonSettings { animations = { new CharacterAnimation { type = AnimationType.run, index = 7 } } });
        anims.Register(AnimationType.idle, 5);
        anims.Register(AnimationType.idle, 6);
        Assert.Equal((6, 7), (anims.GetAnimation(AnimationType.idle), anims.GetAnimation(AnimationType.run)));
        Assert.Equal("""[{"Type":2,"AnimationIndex":7},{"Type":0,"AnimationIndex":6}]""", store.GetString("UserAnimation12k"));

        // Emptying the list means that 6 can come back only from the store; the default for idle
        // is 1.
        anims.userAnimations.Clear();
        anims.Load(2);
        Assert.Equal(6, anims.GetAnimation(AnimationType.idle));
        anims.Load(3); // nothing stored: no choices
        Assert.Empty(anims.userAnimations);
    }

    [Fact]
    public void OutfitValueHasItsTwoFormsAndOutsideValuesAreChecked()
    {
        var piece = new InventoryElement { ItemId = 4, Type = ItemType.Cloth, ShapeId = 1, ColorData = { 3 }, key = "abcde" };
        Assert.Equal("""{"Item1":2,"Item2":[""" + piece.ToJson() + "]}", OutfitValue.Write(2, new() { piece }));
        Assert.Equal("""{"Item1":0,"Item2":null}""", OutfitValue.Write(0, null));
        // The hub form of no outfit is an empty string, where Write gives an object with a null
        // list.
        Assert.Equal("", OutfitValue.WriteForHub(0, null));

        using var log = new LogCapture();
        // With 10 shapes and 100 colours allowed, just the first piece survives, its colours 900
        // and -2 set to 0. The others fall to an unknown category, shapes 99 and -7, and a colour
        // list that is not an array.
        const string value = """{"Item1":2,"Item2":[{"ItemId":1,"Type":1,"ShapeId":3,"ColorData":[4,900,-2]},{"ItemId":2,"Type":5000},{"ItemId":3,"ShapeId":99},{"ItemId":4,"ShapeId":-7},{"ItemId":5,"ColorData":"x"}]}""";
        Assert.True(OutfitValue.TryRead(value, out int body, out var pieces, shapeCount: 10, colorCount: 100));
        Assert.Equal(2, body);
        var kept = Assert.Single(pieces!);
        Assert.Equal(new[] { 4, 0, 0 }, kept.ColorData);
        Assert.True(log.Has("unknown category 5000") && log.Has("shape 99") && log.Has("shape -7") && log.Has("Colour id 900"));
        Assert.False(OutfitValue.TryRead("", out _, out _));
        Assert.False(OutfitValue.TryRead("[1,", out _, out _));
        // A null list is a valid value, unlike empty or cut-off text, so reading succeeds and
        // gives null pieces.
        Assert.True(OutfitValue.TryRead("""{"Item1":0,"Item2":null}""", out _, out var none));
        Assert.Null(none);
    }
}
