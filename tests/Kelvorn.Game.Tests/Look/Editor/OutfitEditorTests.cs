/*
 * Drives a CharacterCustomizationManager by clicking its tabs and grid cells, then checks the worn
 * pieces, the removed base keys and what the editor reported to its host. The constructor wires
 * the editor to the fixture's catalogue and to a RecordingEditorHost. Catalogue edits, base
 * outfits and worn pieces must be in place before Open, which converts the records, configures the
 * editor and thereby causes the first report. From then on Select and Pick act as taps, and the
 * assertions read TempInventory, elementsRemovedFromBaseOutfit and the lists kept by the host.
 */
using System.Text.RegularExpressions;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using static Kelvorn.Game.Tests.Look.LoadoutFixture;

namespace Kelvorn.Game.Tests.Look.Editor;

/// <summary>A host that answers from a base outfit and a set of owned items, and records what the editor tells it.</summary>
internal sealed class RecordingEditorHost : ICharacterCustomizationInventory
{
    /// <summary>
    /// Key, id and origin lookups search this list, and GetBaseOutfit hands out the list itself. A
    /// test fills it before Open because Open passes it to the conversion of the items.
    /// </summary>
    public List<InventoryElement> BaseOutfit = new();
    /// <summary>
    /// Holds item ids, not shape ids, so tests add Record(Cape) and not Cape. It is read at each
    /// question, so adding an id in the middle of a test acts like a completed purchase.
    /// </summary>
    public HashSet<int> Owned = new();
    public List<(List<InventoryElement> Pieces, List<string> Removed, bool AbleToSave, string Origin)> Changes = new();
    public List<int> Purchases = new();
    /// <summary>
    /// Null means the editor has not reported yet, which keeps a missing report apart from a button
    /// that was switched off.
    /// </summary>
    public bool? VersionButton, DepthButton;
    public (List<InventoryElement> Pieces, List<string> Removed)? Saved;

    public bool IsOutfitUnlocked(int itemId) => Owned.Contains(itemId);
    public string GetPurchaseText(int itemId) => "$" + itemId;
    /// <summary>
    /// The removed keys are copied, so each entry keeps them as they were at the time of the
    /// report. The pieces are kept by reference, which lets a test check whether the editor passed
    /// its own list or another one.
    /// </summary>
    public void OnChangeInventory(List<InventoryElement> pieces, List<string> removed, bool ableToSave, string origin) => Changes.Add((pieces, removed.ToList(), ableToSave, origin));
    public void OnChangeVersionAvaiable(bool available) => VersionButton = available;
    public void OnChangeDeepAvaiable(bool available) => DepthButton = available;
    /// <summary>
    /// Both lists are stored uncopied, so an identity check on Saved tells whether the editor
    /// itself made the copies.
    /// </summary>
    public void SaveOutfit(List<InventoryElement> pieces, List<string> removed) => Saved = (pieces, removed);
    public void RequestPurchaseCustomizationItem(int itemId) => Purchases.Add(itemId);
    public void OnSelectTab(TabSettings tab) { }
    public List<InventoryElement> GetBaseOutfit() => BaseOutfit;
    public string? GetTabKey(int itemId, ItemOrigin origin) => BaseOutfit.Find(p => p.ItemId == itemId && p.Origin == origin)?.key;
    public InventoryElement? GetBaseItemByKey(string key) => BaseOutfit.Find(p => p.key == key);
    public bool IsBaseItem(int itemId) => BaseOutfit.Exists(p => p.ItemId == itemId);
}

public class OutfitEditorTests : IDisposable
{
    /// <summary>
    /// Accepts digits, capitals and the small letters a to x; y and z fail the match.
    /// </summary>
    private static readonly Regex RandomPart = new("^[0-9A-Za-x]{5}$");

    private readonly EngineHost _engine = new();
    private readonly LoadoutFixture _f = new();
    private readonly RecordingEditorHost _host = new();
    private readonly CharacterCustomizationManager _editor;
    private readonly GameController _gc;

    /// <summary>
    /// The catalogue, shapes, colours and loadout are assigned before Initialize connects the host.
    /// PlayButton is static and is replaced by an empty action, so the clicks in these tests play
    /// no sound.
    /// </summary>
    public OutfitEditorTests()
    {
        _gc = _f.Controller(new SceneObject("o").AddComponent<UserOutfitInventory>());
        _editor = new SceneObject("editor").AddComponent<CharacterCustomizationManager>();
        _editor.Catalogue = _f.Catalogue;
        _editor.Shapes = _f.Settings.shapeDatabase;
        _editor.ColorTable = _f.Settings.colorDatabase;
        _editor.Loadout = _gc;
        _editor.Initialize(_host, new CustomSpriteDatabase());
        EditorSound.PlayButton = () => { };
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Every shape of the fixture as an editable item in its category's tab.</summary>
    private void Open(List<InventoryElement> initial, params ItemType[] tabs)
    {
        var db = new List<(ItemType, List<OutfitItem>)>();
        // A type given twice produces two entries with separately converted items, which is how a
        // test asks for two hair tabs.
        foreach (var t in tabs)
        {
            var entries = _f.Catalogue.Items.Where(r => r.itemType == t).Select(r => new OutfitItemOverride(r.id, null)).ToList();
            var items = _gc.Convert(entries, initial, _host.BaseOutfit);
            _gc.SetShapes(items);
            db.Add((t, items));
        }
        _editor.SetDynamicDatabase(db);
        _editor.Configure(tabs.ToList(), new List<ItemType> { ItemType.Body }, initial, new List<string>());
    }

    /// <summary>
    /// Throws when the category has no enabled tab. With two tabs of one category it returns the
    /// first in strip order.
    /// </summary>
    private TabSettings Tab(ItemType type) => _editor.TabController.EnabledTabs.First(t => t.Data!.Type == type).Data!.TabSettings;

    /// <summary>
    /// Slots without data are passed over by testing Configured before data is read. The item must
    /// be in the grid shown now, so its tab has to be selected first or First throws.
    /// </summary>
    private ItemGridSlot Cell(int itemId) => _editor.GridController.Slots.First(s => s.Configured && s.data!.OutfitItem.itemId == itemId);

    /// <summary>
    /// The key is read afresh for each click, because a rebuild can give an empty tab a new key and
    /// a remembered one would then find nothing.
    /// </summary>
    private void Select(ItemType type) => _editor.TabController.GetTabByKey(Tab(type))!.Click();

    private void Pick(int itemId) => Cell(itemId).Click();

    /// <summary>
    /// Takes a shape number and derives the item id and category from it. The caller supplies a key
    /// whose starred number must match that category, such as 2 for Body or 76 for Hair.
    /// </summary>
    private static InventoryElement Root(int shape, string key, params int[] colors) => new(Record(shape), 0, TypeOf(shape), colors.ToList(), key, ItemOrigin.root, 0);

    /// <summary>
    /// An empty parent yields five random characters plus the category number between stars. A
    /// given parent is kept whole and extended, so Ab3dE*36* with Hat (44) becomes Ab3dE*36**44*.
    /// Every descendant's key therefore starts with its ancestor's key.
    /// </summary>
    [Fact]
    public void KeysAreFiveRandomCharactersAndTheCategoryAndChildrenExtendTheirParent()
    {
        var root = _editor.CreateItemKey("", ItemType.Head);
        Assert.Matches(@"^.{5}\*36\*$", root);
        Assert.Matches(RandomPart, root[..5]);
        Assert.Equal(root + "*44*", _editor.CreateItemKey(root, ItemType.Hat));
    }

    [Fact]
    public void ConfigureReportsACopyForSavingAndTheTabsInStripOrder()
    {
        // Hair is requested twice below, so the strip must tell the two tabs apart by layer: the
        // first gets Layer1 and the second Layer2.
        var initial = new List<InventoryElement> { Root(Body, "bodyk*2*", 1), Root(Hair, "hairk*76*", 2) };
        Open(initial, ItemType.Body, ItemType.Hair, ItemType.Hair, ItemType.Cape);

        var change = Assert.Single(_host.Changes);
        Assert.Equal((true, "config"), (change.AbleToSave, change.Origin));
        // The reported piece is a different object from the one passed in, so a host that edits
        // its report leaves the initial list alone. The copy carries -1 as its ShapeId.
        Assert.NotSame(initial[0], change.Pieces[0]);
        Assert.Equal(-1, change.Pieces[0].ShapeId);
        var tabs = _editor.TabController.EnabledTabs.Select(t => t.Data!.TabSettings).ToList();
        Assert.Equal(new[] { (ItemType.Body, ItemLayer.Layer1, ItemLayer.Layer1), (ItemType.Hair, ItemLayer.Layer1, ItemLayer.Layer1), (ItemType.Hair, ItemLayer.Layer2, ItemLayer.Layer2), (ItemType.Cape, ItemLayer.Layer1, ItemLayer.Layer1) },
            tabs.Select(t => (t.type, t.slotLayer, t.itemLayer)));
        Assert.Equal("bodyk*2*", tabs[0].key);
        // Index 2 is the Layer2 hair tab, and that is the one that takes the key of the worn hair.
        Assert.Equal("hairk*76*", tabs[2].key);
    }

    [Fact]
    public void AnEmptyMainTabGetsANewKeyAtEveryRebuildSoTappingItTwiceRemovesNothing()
    {
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        var first = Tab(ItemType.Cape).key;
        Select(ItemType.Cape);
        Select(ItemType.Cape);
        Assert.NotEqual(first, Tab(ItemType.Cape).key);
        // The only report is the one from Open, so neither tap on the empty tab changed the
        // outfit.
        Assert.Single(_host.Changes);
    }

    [Fact]
    public void TappingTheWornTabAgainRemovesThePieceWithItsDescendantsAndRecordsBaseKeys()
    {
        // The keys form a family: hair fam01*76*, the hat under it with *44* added, and below the
        // cape under the hat with *11* added. The cape is worn but is not part of the base outfit.
        _host.BaseOutfit = new() { Root(Hair, "fam01*76*"), new(Record(Hat), 0, ItemType.Hat, new List<int>(), "fam01*76**44*", ItemOrigin.optionalCategory, 0) };
        _host.Owned.Add(Record(Hair));
        var initial = _host.BaseOutfit.Concat(new[] { Root(Body, "bodyk*2*"), new InventoryElement(Record(Cape), 0, ItemType.Cape, new List<int>(), "fam01*76**44**11*", ItemOrigin.optionalCategory, 0) }).ToList();
        Open(initial, ItemType.Body, ItemType.Hair);

        // The first tap selects the tab; the second, on the tab already selected, removes its
        // piece.
        Select(ItemType.Hair);
        Select(ItemType.Hair);

        Assert.Equal(new[] { "bodyk*2*" }, _editor.TempInventory.Select(p => p.key));
        // The hat's key is recorded before the key of its parent, the hair. The cape went too, but
        // its key is missing here because only base pieces are recorded.
        Assert.Equal(new[] { "fam01*76**44*", "fam01*76*" }, _editor.elementsRemovedFromBaseOutfit);
        Assert.Equal((true, ""), (_host.Changes[^1].AbleToSave, _host.Changes[^1].Origin));

        // Equipping the base hair again takes its key back out of the record.
        Select(ItemType.Hair);
        // The hair returns under its base key and not under a new random one, which is what allows
        // the record to be cleared. The hat was not equipped again, so its key stays recorded.
        Pick(Record(Hair));
        Assert.Equal(new[] { "fam01*76**44*" }, _editor.elementsRemovedFromBaseOutfit);
        Assert.Contains(_editor.TempInventory, p => p.key == "fam01*76*");
    }

    [Fact]
    public void ABodyThatMayNotBeRemovedStaysWhenItsTabIsTappedAgain()
    {
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body);
        // The capture starts after Open, so the refusal found in it comes from the taps.
        using var log = new LogCapture();
        Select(ItemType.Body);
        Select(ItemType.Body);
        Assert.True(log.Has("Cant remove"));
        Assert.Single(_editor.TempInventory);
    }

    [Fact]
    public void ALockedItemIsPreviewedOnACopyThenBoughtOnTheSecondTapAndTheRealOutfitComesBackOnAnotherTab()
    {
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        Select(ItemType.Cape);
        // Nothing is in Owned, so this tap starts a preview instead of equipping.
        Pick(Record(Cape));

        Assert.True(_editor.OnPreviewLockedItem);
        var cell = Cell(Record(Cape));
        // The price comes from the host's GetPurchaseText, a dollar sign before the item id, which
        // is 107 for the cape.
        Assert.Equal((true, "$107"), (cell.EnabledPurchaseMask, cell.PriceText));
        var preview = _host.Changes[^1];
        Assert.Equal((false, "equip"), (preview.AbleToSave, preview.Origin));
        Assert.Contains(preview.Pieces, p => p.ItemId == Record(Cape));
        // The cape exists only in the previewed pieces. TempInventory must stay untouched, since
        // it is what the editor returns to when the preview ends.
        Assert.DoesNotContain(_editor.TempInventory, p => p.ItemId == Record(Cape));

        Pick(Record(Cape));
        Assert.Equal(new[] { Record(Cape) }, _host.Purchases);

        Select(ItemType.Body);
        Assert.False(_editor.OnPreviewLockedItem);
        Assert.False(_editor.GridController.PurchaseMaskEnabled);
        Assert.Equal((false, "equip"), (_host.Changes[^1].AbleToSave, _host.Changes[^1].Origin));
        // Leaving the tab reports the editor's own list and no copy, which shows that the preview
        // was dropped. That report still says it cannot be saved.
        Assert.Same(_editor.TempInventory, _host.Changes[^1].Pieces);
    }

    [Fact]
    public void APurchaseEquipsTheBoughtItem()
    {
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        Select(ItemType.Cape);
        Pick(Record(Cape));
        // Ownership is granted before OnPurchaseItem, as the editor can ask the host whether the
        // item is unlocked while it equips it.
        _host.Owned.Add(Record(Cape));
        _editor.OnPurchaseItem();
        Assert.False(_editor.OnPreviewLockedItem);
        var cape = Assert.Single(_editor.TempInventory, p => p.Type == ItemType.Cape);
        // The bought cape is worn as a root piece with 10 and 20, the colours of its version 0.
        Assert.Equal((Record(Cape), ItemOrigin.root, "10,20"), (cape.ItemId, cape.Origin, string.Join(",", cape.ColorData)));
        Assert.Equal((true, "equip"), (_host.Changes[^1].AbleToSave, _host.Changes[^1].Origin));
    }

    [Fact]
    public void AShapeThatListsACategoryRemovesItsPiecesAndAPieceOfAListedCategoryGoesAtOnce()
    {
        // Only the hat's shape names the hair category, yet the rule has to work both ways:
        // putting on the hat removes worn hair, and hair put on under the hat does not stay.
        _f.Shape(Hat).incompatibleCategorySettings.Add(new IncompatibleCategorySettings { type = ItemType.Hair });
        _host.Owned.UnionWith(new[] { Record(Hat), Record(Hair), Record(HairAlt) });
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*"), Root(Hair, "hairk*76*") }, ItemType.Body, ItemType.Hair, ItemType.Hat);

        Select(ItemType.Hat);
        Pick(Record(Hat));
        Assert.DoesNotContain(_editor.TempInventory, p => p.Type == ItemType.Hair);
        Assert.DoesNotContain(_editor.TabController.EnabledTabs, t => t.Data!.Type == ItemType.Hair);
        // A tab strip without the hair tab: put it back by hand to try equipping hair under the hat.
        _editor.TabController.Configure(new List<TabSettings> { new(ItemType.Hair, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.root, "") });
        using var log = new LogCapture();
        Select(ItemType.Hair);
        Pick(Record(HairAlt));
        Assert.DoesNotContain(_editor.TempInventory, p => p.Type == ItemType.Hair);
        // The hair is already gone again when the editor looks up the piece it has just equipped,
        // hence this message.
        Assert.True(log.Has("Error: equipped item not found"));
    }

    [Fact]
    public void AWornShapeLocksItsIncompatibleShapesAndANewItemRemovesTheShapesItDeclares()
    {
        // The cape alone declares the conflict. Equipping it takes the hat off, and while it is
        // worn the hat's cell is locked.
        _f.Shape(Cape).incompatibleShapes.Add(new IncompatibleShapes { shapeId = Hat });
        _host.Owned.UnionWith(new[] { Record(Hat), Record(Cape) });
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*"), Root(Hat, "hatkk*44*") }, ItemType.Body, ItemType.Hat, ItemType.Cape);
        Select(ItemType.Cape);
        Pick(Record(Cape));
        Assert.DoesNotContain(_editor.TempInventory, p => p.Type == ItemType.Hat);

        Select(ItemType.Hat);
        // The hat is in Owned, so the lock comes from the worn cape and not from a missing
        // purchase.
        Assert.True(Cell(Record(Hat)).Locked);
        Assert.Equal(ItemGridSlot.EmptyBackground, Cell(Record(Hat)).Background);
    }

    [Fact]
    public void AutomaticItemsAddOneChildEachUnderTheirParentsKeyDepthFirst()
    {
        var cape = _f.Catalogue.GetOutfitItem(Record(Cape))!;
        var hat = _f.Catalogue.GetOutfitItem(Record(Hat))!;
        var boots = _f.Catalogue.GetOutfitItem(Record(Boots))!;
        // The chain is cape to hat and boots, and hat to aura. Only the cape is owned, so the
        // children are equipped without being unlocked themselves.
        cape.automaticallyEquippedOutfitItems.Add(new DBAutomaticallyEquippedOutfitItem { itemId = hat.id });
        cape.automaticallyEquippedOutfitItems.Add(new DBAutomaticallyEquippedOutfitItem { itemId = boots.id });
        hat.automaticallyEquippedOutfitItems.Add(new DBAutomaticallyEquippedOutfitItem { itemId = Record(Aura) });
        hat.settings!.itemSettings!.shapeMaps[0].colors = new List<int> { 77 };
        _host.Owned.Add(cape.id);
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);

        Select(ItemType.Cape);
        Pick(cape.id);

        var k = _editor.TempInventory.Single(p => p.Type == ItemType.Cape).key!;
        // The aura stands between hat and boots because the hat's own children are added before
        // the cape's next child. Its key passes through the hat: the cape's key, then *44*, then
        // *8*.
        Assert.Equal(new[] { (Record(Hat), k + "*44*"), (Record(Aura), k + "*44**8*"), (Record(Boots), k + "*27*") },
            _editor.TempInventory.Where(p => p.Origin == ItemOrigin.optionalCategory).Select(p => (p.ItemId, p.key!)));
        // A child takes its colours from its own first shape map, here the 77 set above.
        Assert.Equal(new List<int> { 77 }, _editor.TempInventory.Single(p => p.Type == ItemType.Hat).ColorData);
    }

    [Fact]
    public void AnItemThatEquipsItselfAutomaticallyStopsAfterOneChild()
    {
        var cape = _f.Catalogue.GetOutfitItem(Record(Cape))!;
        var hat = _f.Catalogue.GetOutfitItem(Record(Hat))!;
        // Cape and hat equip each other, so following the links without a stop would never end.
        cape.automaticallyEquippedOutfitItems.Add(new DBAutomaticallyEquippedOutfitItem { itemId = hat.id });
        hat.automaticallyEquippedOutfitItems.Add(new DBAutomaticallyEquippedOutfitItem { itemId = cape.id });
        _host.Owned.Add(cape.id);
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        Select(ItemType.Cape);
        Pick(cape.id);
        // The three pieces are the body, the cape and one hat; the hat's link back to the cape
        // adds nothing.
        Assert.Equal(3, _editor.TempInventory.Count);
    }

    [Fact]
    public void AWornPieceWithOptionalItemsOpensSubCategoryTabsAfterItsTab()
    {
        var hair = _f.Catalogue.GetOutfitItem(Record(Hair))!;
        hair.optionalOutfitItems.Add(new DBOptionalOutfitItem { optionalItemId = Record(Hat) });
        hair.optionalOutfitItems.Add(new DBOptionalOutfitItem { optionalItemId = Record(Cape) });
        hair.optionalOutfitItems.Add(new DBOptionalOutfitItem { optionalItemId = Record(Boots) });
        // Moving the boots to the Hat category before Open makes two of the three optional items
        // share a category, so they must share one tab.
        _f.Catalogue.GetOutfitItem(Record(Boots))!.itemType = ItemType.Hat;
        _host.Owned.Add(Record(Hat));
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*"), Root(Hair, "hairk*76*") }, ItemType.Body, ItemType.Hair, ItemType.Cloth);

        Select(ItemType.Hair);

        var tabs = _editor.TabController.EnabledTabs.Select(t => t.Data!.TabSettings).ToList();
        // The Hat and Cape tabs are put in directly after Hair, ahead of Cloth, and each appears
        // once.
        Assert.Equal(new[] { ItemType.Body, ItemType.Hair, ItemType.Hat, ItemType.Cape, ItemType.Cloth }, tabs.Select(t => t.type));
        Assert.Equal(("hairk*76**44*", ItemOrigin.optionalCategory), (tabs[2].key, tabs[2].root));
        Assert.Equal(new[] { Record(Hat), Record(Boots) }, ((List<DBOptionalOutfitItem>)tabs[2].Data!).Select(o => o.optionalItemId));

        // The sub-category's grid holds its optional items; equipping keeps the tab's child key.
        Select(ItemType.Hat);
        Pick(Record(Hat));
        var hat = _editor.TempInventory.Single(p => p.ItemId == Record(Hat));
        Assert.Equal(("hairk*76**44*", ItemOrigin.optionalCategory), (hat.key, hat.Origin));
    }

    /// <summary>
    /// Each row gives the list, the current value and the expected next value.
    /// </summary>
    public static TheoryData<int[], int, int> Cycles() => new()
    {
        { new[] { 0, 1, 2 }, 0, 1 },
        { new[] { 0, 1, 2 }, 1, 2 },
        { new[] { 0, 1, 2 }, 2, 0 },
        { new[] { 0, 2, 5 }, 0, 2 },   // the current value is a position in the list
        { new[] { 0, 2, 5 }, 2, 0 },   // version 2 is at the last position: back to the first entry
        { new[] { 0, 2, 5 }, 5, 0 },
        { new[] { 3, 4 }, 1, 3 },      // past the last position: the first
        { new[] { 3, 4 }, 0, 4 },
    };

    /// <summary>
    /// The next entry is the one at position current + 1, or the first when that lies past the end.
    /// From 0 in {0, 2, 5} this is position 1, so 2; from 0 in {3, 4} it is 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void VersionAndDepthCyclesGoToTheNextListEntryAndWrap(int[] values, int current, int next)
        => Assert.Equal(next, CharacterCustomizationManager.NextInCycle(values.ToList(), current));

    [Fact]
    public void VersionButtonCyclesVersionsAndResetsColoursAndDepthsIncludeIncompatibleOnes()
    {
        _f.AddRecord(Cape, ItemType.Cape, new List<int> { 0, 1, 2 }, new List<int> { 0, 1, 2 });
        // A depth setting without conditions rules depth 0 out. Depths 1 and 2 remain, which is
        // enough for the depth button to show.
        _f.Shape(Cape).shapeDepthSettings.Add(new ShapeDepthSettings { depthId = 0 });
        _host.Owned.Add(Record(Cape));
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        Select(ItemType.Cape);
        Pick(Record(Cape));
        Assert.Equal((true, true), (_host.VersionButton, _host.DepthButton));
        // This reference is held through all the presses, so the checks also require the editor to
        // change the worn piece in place.
        var cape = _editor.TempInventory.Single(p => p.Type == ItemType.Cape);

        var seen = new List<(int, string)>();
        for (int i = 0; i < 3; i++) { _editor.ChangeItemVersion(); seen.Add((cape.ItemVersion, string.Join(",", cape.ColorData))); }
        // Each version brings its own colours, and the third press wraps from version 2 to version
        // 0 and its 10 and 20.
        Assert.Equal(new[] { (1, "11,21"), (2, "12,22"), (0, "10,20") }, seen);

        // Depth 2 is at the last position, so the next is the first entry, 0, although that depth
        // is ruled out above: the cycle does not skip such depths.
        cape.ItemDepth = 2;
        _editor.ChangeItemDeep();
        Assert.Equal(0, cape.ItemDepth);
        Assert.Equal("", _host.Changes[^1].Origin);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, false, false)]          // an empty condition list always rules its depth out
    [InlineData(new[] { 0, 1, 2 }, false, true)]
    [InlineData(new[] { 0, 1, 2 }, true, false)]        // a worn piece rules out one more depth of this item
    public void DepthButtonShowsOnlyWhileMoreThanOneDepthRemains(int[] depths, bool otherRulesOut, bool shown)
    {
        _f.AddRecord(Cape, ItemType.Cape, null, depths.ToList());
        // Depth 1 has no conditions and is always out; depth 2 needs a worn body, which is there.
        // So {0, 1} leaves only 0 and hides the button, while {0, 1, 2} leaves 0 and 2 and shows
        // it.
        _f.Shape(Cape).shapeDepthSettings.Add(new ShapeDepthSettings { depthId = 1 });
        _f.Shape(Cape).shapeDepthSettings.Add(new ShapeDepthSettings { depthId = 2, allowedOnlyIfEquipped = { ItemType.Body } });
        // The body's shape names the cape by item id, not by shape id. With depth 2 gone as well
        // only 0 is left, so the button hides.
        if (otherRulesOut) _f.Shape(Body).incompatibleShapeDepths.Add(new IncompatibleShapeDepths { outfitItemId = Record(Cape), depth = 2 });
        _host.Owned.Add(Record(Cape));
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        Select(ItemType.Cape);
        Pick(Record(Cape));
        Assert.Equal(shown, _host.DepthButton);
    }

    [Fact]
    public void AColourGoesToTheSelectedLayersPositionAndIsReportedAsColour()
    {
        _host.Owned.Add(Record(Cape));
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*") }, ItemType.Body, ItemType.Cape);
        Select(ItemType.Cape);
        Pick(Record(Cape));
        // The second layer stands for position 1 of ColorData, so only the second colour may
        // change, from 20 to 32.
        _editor.LayerController.Shown.ElementAt(1).Click();
        // The same slots first show the colour categories and then the colours of the one clicked,
        // so the order of these two clicks matters.
        _editor.ColorSlotHandler.colorSlotController.Shown.ElementAt(3).Click();   // category group3
        _editor.ColorSlotHandler.colorSlotController.Shown.ElementAt(2).Click();   // its third colour: id 32

        var cape = _editor.TempInventory.Single(p => p.Type == ItemType.Cape);
        Assert.Equal(new List<int> { 10, 32 }, cape.ColorData);
        Assert.Equal((true, "color"), (_host.Changes[^1].AbleToSave, _host.Changes[^1].Origin));
        // The selected tab holds colours of its own, which must follow the piece.
        Assert.Equal(new List<int> { 10, 32 }, _editor.TabController.GetTabByKey(_editor.SelectedTab!)!.Data!.colors);
    }

    [Fact]
    public void SaveHandsOverCopies()
    {
        Open(new List<InventoryElement> { Root(Body, "bodyk*2*", 4) }, ItemType.Body);
        _editor.Save();
        var (pieces, removed) = _host.Saved!.Value;
        // The host stores what it is given, so different objects here mean that Save copied the
        // piece and the list of removed keys. Later edits in the editor then leave the saved
        // outfit alone.
        Assert.NotSame(_editor.TempInventory[0], pieces[0]);
        Assert.NotSame(_editor.elementsRemovedFromBaseOutfit, removed);
        Assert.Equal(new List<int> { 4 }, pieces[0].ColorData);
    }
}
