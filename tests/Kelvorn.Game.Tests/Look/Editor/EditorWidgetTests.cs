/*
 * Checks how the outfit editor's controllers turn databases and inventory into tabs, cells,
 * swatches and labels, reading their state directly instead of drawing it. The usual path is to
 * build a controller, hand it its tables, call Initialize with a callback, then Configure with the
 * entries to show, and finally simulate clicks and compare. Two small inventories stand in for
 * worn outfits, and a shared loadout fixture supplies shapes, records and a colour table. Where a
 * controller is configured twice or disposed, the test pins down which state survives in the
 * reused cells or buttons.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using static Kelvorn.Game.Tests.Look.LoadoutFixture;

namespace Kelvorn.Game.Tests.Look.Editor;

public class EditorWidgetTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the host and the fixture start fresh every
    /// time and changes to them do not leak between tests. Dispose then closes the host after the
    /// test.
    /// </summary>
    private readonly EngineHost _engine = new();
    private readonly LoadoutFixture _f = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Five tabs of 40 take 200 without gaps and 220 with them. In a view of 200 the gapped strip
    /// does not fit, so 220 is reported; in a view of 240 it fits and the plain 200 is kept. Zero
    /// tabs give zero.
    /// </summary>
    [Theory]
    [InlineData(5, 200, 220)]   // overflowing strips count the gaps
    [InlineData(5, 240, 200)]
    [InlineData(0, 240, 0)]
    public void StripWidthCountsGapsOnlyWhenTheTabsOverflow(int tabs, float visible, float width)
        => Assert.Equal(width, ItemTabController.StripWidth(tabs, visible));

    /// <summary>
    /// Rows are items divided by columns, rounded up, at 55 each, with the spacing counted between
    /// rows: 12 items in 5 columns make 3 rows, so 3 * 55 + 2 * 4 = 173. An empty grid has height
    /// 0, not a negative gap.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 4, 173)]
    [InlineData(3, 5, 4, 55)]
    [InlineData(4, 1, 4, 220)]  // a one-column grid adds no spacing
    [InlineData(0, 5, 4, 0)]
    public void GridHeightFollowsRowsAndSpacing(int items, int columns, float spacing, float height)
        => Assert.Equal(height, ItemGridController.GridHeight(items, columns, spacing));

    private sealed class Worn(params InventoryElement[] pieces) : IOutfitInventory
    {
        /// <summary>
        /// Returns the first piece whose key matches exactly, or null when none does, which is how
        /// a tab learns that nothing is worn in its place.
        /// </summary>
        public InventoryElement? GetEquippedItem(string key) => pieces.FirstOrDefault(p => p.key == key);
    }

    [Fact]
    public void ATabWithoutAnAuthoredIconShowsTheWornPieceInItsColours()
    {
        // The art source is static and shared by the whole process, so the previous value is kept
        // and put back in the finally block even when an assertion fails.
        var previous = Kelvorn.Game.Look.Art.LookArt.Current;
        Kelvorn.Game.Look.Art.LookArt.Current = LookContent.Art;
        try
        {
            var hair = LookContent.Settings.shapeDatabase.Database.First(x => x?.hash == "hair_1")!;
            // The worn piece leads to its picture through two ids: element 77 finds this record,
            // and the record's shapeId finds the hair_1 shape.
            var catalogue = new OutfitCatalogue(new[] { new DBOutfitItem { id = 77, shapeId = hair.id, itemType = ItemType.Hair } });
            var worn = new InventoryElement(77, 0, ItemType.Hair, new List<int> { 40, 41 }, "hairk*76*", ItemOrigin.root, 0);
            var tabs = new ItemTabController { Catalogue = catalogue, Shapes = LookContent.Settings.shapeDatabase, ColorTable = LookContent.Settings.colorDatabase };
            // The sprite database is empty, so no authored icon can match and the hair tab has to
            // fall back to the picture from the art source.
            tabs.Initialize(new CustomSpriteDatabase(), new Worn(worn), _ => { });
            tabs.Configure(new() { new TabSettings(ItemType.Hair, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.root, "hairk*76*"), new TabSettings(ItemType.Hat, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.root, "hatkk*44*") });
            var (hairTab, hatTab) = (tabs.EnabledTabs.First(), tabs.EnabledTabs.Last());
            Assert.Equal("menu/hair_1/idle/0/c0", hairTab.Icon.Icon!.sprite);
            // The picture is scaled to fit the tab's width, while the lower bound on its height
            // catches one that has collapsed to almost nothing.
            Assert.True(hairTab.Icon.Icon.size.X <= ItemTabController.TabSize && hairTab.Icon.Icon.size.Y > 10);
            Assert.Equal(new List<int> { 40, 41 }, hairTab.Data!.colors);
            Assert.NotNull(hairTab.Icon.Material);
            Assert.Null(hatTab.Icon.Icon); // nothing worn and nothing authored: no picture
        }
        finally { Kelvorn.Game.Look.Art.LookArt.Current = previous; }
    }

    /// <summary>
    /// Even positions get the Hat shape and odd ones Cape, with ids counting from 1000. Items(3) is
    /// therefore Hat, Cape, Hat, which leaves exactly the middle cell blocked when Cape is passed
    /// as a blocked shape.
    /// </summary>
    private List<OutfitItem> Items(int n)
        => Enumerable.Range(0, n).Select(i => new OutfitItem { itemId = 1000 + i, shape = _f.Shape(i % 2 == 0 ? Hat : Cape) }).ToList();

    [Fact]
    public void DisposedGridKeepsTenEmptyCellsAndReusesTheFirstFreeCellsInOrder()
    {
        var grid = new ItemGridController { ColorTable = _f.Settings.colorDatabase };
        var taps = new List<int>();
        grid.Initialize(new CustomSpriteDatabase(), (p, _) => taps.Add(p));
        // Initialize alone makes ten cells. Fourteen items then grow the list to fourteen, and
        // Dispose keeps those cells but hides the last four.
        Assert.Equal(10, grid.Slots.Count);
        grid.Configure(Items(14), new List<int> { Cape });
        grid.Dispose();

        Assert.Equal(14, grid.Slots.Count);
        Assert.Equal(10, grid.Slots.Count(s => s.Visible));
        Assert.All(grid.Slots.Take(10), s => Assert.Equal(ItemGridSlot.EmptyBackground, s.Background));

        grid.Configure(Items(3), new List<int> { Cape });
        // Reused cells are filled from the front, so item 1000 + i lands in slot i again instead
        // of after the four hidden cells.
        Assert.Equal(new[] { 1000, 1001, 1002 }, grid.Slots.Take(3).Select(s => s.data!.OutfitItem.itemId));
        Assert.Equal(new[] { ItemGridSlot.NormalBackground, ItemGridSlot.EmptyBackground, ItemGridSlot.NormalBackground }, grid.Slots.Take(3).Select(s => s.Background));
        // Slot 1 holds the blocked Cape item and its click reports nothing. Slot 2 reports its
        // position, 2, and not the item id 1002.
        grid.Slots[1].Click();
        grid.Slots[2].Click();
        Assert.Equal(new[] { 2 }, taps);

        // Highlighting goes by item id, unlike the tap callback and the purchase mask, which use
        // the cell's position.
        grid.HighlightItem(1002);
        Assert.Equal((ItemGridSlot.HighlightedBackground, ItemTab.HighlightTint), (grid.Slots[2].Background, grid.Slots[2].Tint));
        grid.EnablePurchaseMask(0);
        grid.SetPurchaseText(0, "$5");
        grid.DisablePurchaseMask();
        Assert.Equal((false, ""), (grid.Slots[0].EnabledPurchaseMask, grid.Slots[0].PriceText));
    }

    [Fact]
    public void GridIconsTakePooledImagesWithAdditionalSpritesUnderThePaintedOneAndGiveThemBackOnDispose()
    {
        var pool = new SceneObject("pool", new Kelvorn.Engine.UI.RectTransform()).AddComponent<Kelvorn.Game.Look.Preview.PaintableElementPooling>();
        // No sprite is ever resolved here; the test looks at which images are taken from the pool
        // and how they are ordered, not at their pictures.
        pool.ResolveSprite = _ => null;
        var content = new SceneObject("cells", new Kelvorn.Engine.UI.RectTransform()).Transform;
        // The hash matches the Hat shape, which is what Items(1) yields. One additional icon plus
        // the painted one makes the two images expected below, and colour 3 is the table entry
        // whose tone is #030000.
        var sprites = new CustomSpriteDatabase { data = { new() { hash = "shape" + Hat, paintableObject = PaintPreset.Standard(5, 1), colors = { 3 }, additionalIcons = { "under" } } } };
        var grid = new ItemGridController { ColorTable = _f.Settings.colorDatabase, Content = content, Pool = pool };
        grid.Initialize(sprites, (_, _) => { });
        grid.Configure(Items(1), new List<int>());

        var images = grid.Slots[0].Icon.Images;
        Assert.Equal(2, images.Count);
        Assert.Null(images[0].Material);
        Assert.True(Kelvorn.Engine.Graphics.Color.TryParseHex("#030000", out var tone0));
        Assert.Equal(tone0, images[1].Material!.GetColor(Kelvorn.Engine.Rendering.ToneMask.SlotName(0)));
        var iconRoot = grid.Slots[0].View!.IconRoot;
        // Child order matters as much as the count: the unpainted extra comes first and the
        // painted image second, so the painted one lies on top.
        Assert.Equal(new[] { images[0].Transform, images[1].Transform }, iconRoot.Children);
        Assert.Equal(10, content.Children.Count);

        grid.Dispose();
        Assert.Empty(iconRoot.Children);
        // Dispose must both detach the images from the cell and mark the pool's elements free, or
        // later grids could not take them again.
        Assert.All(pool.Elements, e => Assert.True(e.avaiable));
    }

    private sealed class OneKeyInventory(InventoryElement? piece) : IOutfitInventory
    {
        /// <summary>
        /// A null piece yields null for whatever key is asked, so the same class also serves as an
        /// empty inventory.
        /// </summary>
        public InventoryElement? GetEquippedItem(string key) => piece?.key == key ? piece : null;
    }

    [Fact]
    public void TabsTakeTheWornPiecesShapeIconElseTheCategoryDefaultAndHighlightByKeyOrLayer()
    {
        var hairPreset = PaintPreset.Standard(3, 1);
        var sprites = new CustomSpriteDatabase
        {
            data =
            {
                new() { hash = "_default_Layer1_Hair", paintableObject = hairPreset, colors = { 2 } },
                new() { hash = "shape" + Cape, paintableObject = PaintPreset.Standard(4, 1) },
            },
        };
        var worn = new InventoryElement(Record(Cape), 0, ItemType.Cape, new List<int> { 7 }, "capek*11*", ItemOrigin.root, 0);
        var strip = new ItemTabController { Catalogue = _f.Catalogue, Shapes = _f.Settings.shapeDatabase, ColorTable = _f.Settings.colorDatabase, VisibleWidth = 240 };
        TabSettings? tapped = null;
        strip.Initialize(sprites, new OneKeyInventory(worn), t => tapped = t);
        // The key matches nothing worn, so this tab has to use the _default_Layer1_Hair entry,
        // built from its layer and type, together with that entry's colour 2.
        var hairTab = new TabSettings(ItemType.Hair, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.root, "other");
        strip.Configure(new List<TabSettings> { hairTab, new(ItemType.Cape, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.root, "capek*11*") });

        var (hair, cape) = (strip.Tabs[0], strip.Tabs[1]);
        Assert.Same(hairPreset, hair.Icon.Preset);
        Assert.Equal(new List<int> { 2 }, hair.Data!.colors);
        Assert.Equal((4, "7"), (cape.Icon.Preset!.id, string.Join(",", cape.Data!.colors)));
        // The tab holds its own copy of the worn colours, so recolouring the tab later does not
        // alter the inventory element.
        Assert.NotSame(worn.ColorData, cape.Data.colors);
        Assert.Equal(80, strip.ContentWidth);

        // No tab has this key, so the match falls back to type and layer and finds the hair tab.
        // The click on the cape tab then moves the highlight and reports that tab's settings.
        strip.HighlightTab(new TabSettings(ItemType.Hair, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.root, "unknown"));
        Assert.True(hair.Highlighted);
        cape.Click();
        Assert.False(hair.Highlighted);
        Assert.Equal("capek*11*", tapped!.key);

        strip.UpdateTab(cape.Data.TabSettings, new List<int> { 9 });
        Assert.Equal(new List<int> { 9 }, cape.Data.colors);
    }

    [Fact]
    public void PaletteNarrowsCategoriesAndColoursByTheLayersSettings()
    {
        var palette = new ColorSlotHandler { ColorTable = _f.Settings.colorDatabase };
        var picked = new List<int>();
        palette.Initialize((_, c) => picked.Add(_f.Settings.colorDatabase.colorList.IndexOf(c)));
        palette.OverrideColorSettings(new DBLayerColorSettings { allowedCategories = { "group4", "group2" }, exceptColors = { 44 } });

        var swatches = palette.colorSlotController;
        // Categories appear in table order, not in the order in which the settings name them.
        Assert.Equal(new[] { "group2", "group4" }, swatches.Shown.Select(s => s.data.Color.hash));
        swatches.Shown.First().Click();
        Assert.True(swatches.IsBackSlotEnabled);
        // Opening a category swaps the category list for its colours; group2 covers positions 20
        // to 29 of the table.
        Assert.Equal(Enumerable.Range(20, 10), swatches.Shown.Select(s => _f.Settings.colorDatabase.colorList.IndexOf(s.data.Color)));
        swatches.Back();
        swatches.Shown.Last().Click();
        // exceptColors compares with the id field minus 1: the entry whose id field is 45 (position 44) goes, 43 and 45 stay.
        var shown = swatches.Shown.Select(s => _f.Settings.colorDatabase.colorList.IndexOf(s.data.Color)).ToList();
        Assert.Equal(new[] { 40, 41, 42, 43, 45, 46, 47, 48, 49 }, shown);
        swatches.Shown.First().Click();
        // Opening categories was not reported as a pick: the callback has received just the one
        // real colour.
        Assert.Equal(new[] { 40 }, picked);

        // Without allowed categories, the groups are derived from the allowed colours: 12 and 15
        // bring in group1, 33 brings in group3.
        palette.OverrideColorSettings(new DBLayerColorSettings { allowedColors = { 12, 15, 33 } });
        Assert.Equal(new[] { "group1", "group3" }, swatches.Shown.Select(s => s.data.Color.hash));
        swatches.Shown.First().Click();
        Assert.Equal(new[] { 12, 15 }, swatches.Shown.Select(s => _f.Settings.colorDatabase.colorList.IndexOf(s.data.Color)));
        // Two swatches at 30 each plus 32 for the back button give 92.
        Assert.Equal(2 * 30 + 32, swatches.ContentHeight);

        palette.Enable(false);
        Assert.Empty(swatches.Shown);
        Assert.Null(palette.ColorSettings);
    }

    [Fact]
    public void ClearingLayerHighlightsResetsEveryButtonAndLabelsCountFromOne()
    {
        var layers = new LayerSlotController();
        var picked = new List<int>();
        layers.Initialize(l => picked.Add(l.layerIndex));
        layers.Configure(new List<DBLayer> { new() { layerIndex = 0 }, new() { layerIndex = 1 }, new() { layerIndex = 2 } });
        layers.Buttons[1].Click();
        // Fewer layers hide the surplus buttons but do not remove them, so a highlight on a hidden
        // button could reappear later. ClearHighlights must therefore reach the hidden ones too.
        layers.Configure(new List<DBLayer> { new() { layerIndex = 5 } });
        layers.ClearHighlights();
        Assert.All(layers.Buttons, b => Assert.False(b.ShowsHighlightedIcon));
        layers.ResetComponent();
        // ResetComponent marks the first button without calling the callback, so picked still
        // holds just the earlier click. The label is position plus one, hence "1" for a layer
        // whose index is 5.
        Assert.Equal(new[] { true, false, false }, layers.Buttons.Select(b => b.ShowsHighlightedIcon));
        Assert.Equal(new[] { "1" }, layers.Shown.Select(b => b.Label));
        Assert.Equal(new[] { 1 }, picked);

        var versions = new ItemVersionTabController();
        versions.Configure(new List<int> { 4, 7 });
        Assert.Equal(new[] { "V1", "V2" }, versions.Shown.Select(t => t.Label));
    }

    [Fact]
    public void TransformationTabsShowStoredOutfitsAndTheirNames()
    {
        var outfits = new SceneObject("o").AddComponent<UserOutfitInventory>();
        // The second number selects the tab, so just tab 1 has a stored outfit. Its name comes
        // from the preference key ending in the same digit; tabs without a stored name show empty
        // text.
        outfits.InventoryData.Add(new InventoryElementData(1, 1, 1, new()));
        var prefs = Kelvorn.Engine.Storage.Preferences.InMemory();
        prefs.SetString("transformationName01", "Second");
        var tabs = new SceneObject("tabs").AddComponent<TransformationTabController>();
        tabs.Outfits = outfits;
        tabs.Store = prefs;
        tabs.maxSlots = 3;
        int? clicked = null;
        tabs.onClickEvent = i => clicked = i;
        tabs.Configure();

        Assert.Equal(new[] { (TransformationTab.TabIcon.NotEquipped, ""), (TransformationTab.TabIcon.Default, "Second"), (TransformationTab.TabIcon.NotEquipped, "") },
            tabs.Tabs.Select(t => (t.Icon, t.NameText)));
        tabs.SetHighlight(1);
        Assert.Equal(TransformationTab.TabIcon.Highlighted, tabs.Tabs[1].Icon);
        tabs.Tabs[2].Click();
        Assert.Equal(2, clicked);
        // maxSlots fixes the number of tabs whatever is stored: three at 30 each make 90.
        Assert.Equal(90, tabs.ContentHeight);
    }
}
