/*
 * Tests the editor's layer picker, layer slot, colour picker and transformation tabs on a real
 * canvas. The pickers are started with Initialize, which fills a scroll list with rows; tests then
 * invoke the rows' buttons as a tap would and compare the reported values, the marked row and the
 * sound count. Rows are reused while scrolling, so what a row shows depends on the item it is
 * bound to at that moment. Initialize can be called again on the same picker and must then replace
 * the earlier contents.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Tests.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Tests.Look.Editor;

/// <summary>The layer and colour pickers on real scroll lists, and the transformation tab window.</summary>
public sealed class EditorPickerTests : IDisposable
{
    private readonly GameUiFixture _ui = new();
    private int _sounds;

    /// <summary>
    /// The sound hook is static, so each new test instance points it at its own counter. Counting
    /// calls is how the tests tell a tap, which sounds, from a selection made by code.
    /// </summary>
    public EditorPickerTests() => EditorSound.PlayButton = () => _sounds++;

    public void Dispose() => _ui.Dispose();

    /// <summary>Six colours at positions 0..5 (id = position + 1), red rising with the position; position 2 is hidden from palettes.</summary>
    private static ColorDatabase Table()
    {
        var table = new ColorDatabase();
        // The red channel goes up by 0x20 per position, from 0x00 to 0xA0, so a row's colour tells
        // which entry it shows.
        for (int i = 0; i < 6; i++)
            table.colorList.Add(new ColorObject { id = i + 1, hash = "g" + i, baseColor = $"#{i * 0x20:X2}0000", disableOnColorPallet = i == 2 });
        return table;
    }

    /// <summary>
    /// The mark exists only as a tint on the row's image, so the tests detect it by comparing that
    /// colour.
    /// </summary>
    private static bool Red(TemplateLayerPicker row) => row.paintable_image!.Color == TemplateLayerPicker.MarkedTint;

    /// <summary>
    /// Starting reports the first layer twice and makes no sound. After that a tap reports, sounds
    /// and moves the mark, and a disabled picker neither reports nor shows a mark.
    /// </summary>
    [Fact]
    public void LayerPickerReportsTheFirstLayerTwiceMarksItsRowAndMovesTheMarkOnTaps()
    {
        var picker = LayerPicker.Create(_ui.Canvas.Transform, new Vector2(60, 200), Vector2.Zero);
        var got = new List<int>();
        picker.Initialize(new() { 0, 1, 2, 3 }, got.Add);

        var rows = picker._template!.ActiveElements;
        Assert.Equal(new[] { 0, 0 }, got);
        Assert.Equal(0, _sounds);
        Assert.Equal(new[] { "0", "1", "2", "3" }, rows.Select(r => r.index_text!.Text));
        Assert.Equal(new[] { true, false, false, false }, rows.Select(Red));
        Assert.All(rows, r => Assert.True(r.Interactable));
        picker._template.UpdateElements(); // the rows of the first update count from the next one on
        Assert.Equal(4 * 30 + 2 * 4, picker._template.ScrollRect!.Content!.SizeDelta.Y, 3);

        rows[2].button!.OnClick.Invoke();
        Assert.Equal(new[] { 0, 0, 2 }, got);
        Assert.Equal(1, _sounds);
        Assert.Equal(new[] { false, false, true, false }, rows.Select(Red));

        // A silent selection still reports the layer and moves the mark; only the sound is left
        // out, so the counter stays at 1.
        picker.SelectSlot(3, silent: true);
        Assert.Equal((3, 1), (got[^1], _sounds));
        Assert.Same(rows[3], picker.lastSelected);

        picker.EnableElements(false);
        Assert.DoesNotContain(rows, Red);
        Assert.All(rows, r => Assert.False(r.Interactable));
        rows[1].button!.OnClick.Invoke();   // switched-off rows take no taps
        // Four reports so far: two from the start, one from the tap on row 2 and one from the
        // silent selection of 3.
        Assert.Equal(4, got.Count);

        // A second start clears the rows; the first layer number is taken as the marked row's position.
        got.Clear();
        picker.Initialize(new() { 1, 7 }, got.Add);
        rows = picker._template.ActiveElements;
        Assert.Equal(new[] { 1, 1 }, got);
        Assert.Equal(new[] { "1", "7" }, rows.Select(r => r.index_text!.Text));
        // Layer number 1 was reported, but the mark is on the row labelled "7", because that row
        // sits at position 1.
        Assert.Equal(new[] { false, true }, rows.Select(Red));
        // The old four items are gone; appending would have left six.
        Assert.Equal(2, picker._template.ElementDataCount);

        // A first number past the rows marks nothing; no layers, no callback.
        using var log = new LogCapture();
        got.Clear();
        picker.Initialize(new() { 5 }, got.Add);
        Assert.Equal(new[] { 5, 5 }, got);
        Assert.DoesNotContain(picker._template.ActiveElements, Red);
        Assert.True(log.Has("no row at 5"));
        got.Clear();
        picker.Initialize(new(), got.Add);
        Assert.Empty(got);
        Assert.Empty(picker._template.ActiveElements);

        picker.Active(false);
        Assert.False(picker.root!.ActiveSelf);
    }

    /// <summary>
    /// Four rows serve twenty items, so scrolling binds the same rows to other items. The mark must
    /// belong to item 0 and not to the first row object: it disappears at the bottom of the list
    /// and returns at the top.
    /// </summary>
    [Fact]
    public void LayerPickerMarkFollowsItsItemWhenRowsAreReboundByScrolling()
    {
        var picker = LayerPicker.Create(_ui.Canvas.Transform, new Vector2(60, 96), Vector2.Zero);
        picker.Initialize(Enumerable.Range(0, 20).ToList(), null);
        var list = picker._template!;
        var scroll = list.ScrollRect!;

        scroll.VerticalNormalizedPosition = 0;   // the rows now show the last items
        Assert.True(list.FirstShown > 0);
        Assert.DoesNotContain(list.ActiveElements, Red);
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, list.FirstShown);
        Assert.Equal(new[] { true, false, false, false }, list.ActiveElements.Select(Red));
    }

    /// <summary>
    /// The label counts from one while the callback gets the index from zero: slot 2 shows "3" and
    /// reports 2. OnClick is called directly here, so the slot itself must refuse while disabled,
    /// not just its button.
    /// </summary>
    [Fact]
    public void LayerSlotShowsItsIndexFromOneOnlyWhileEnabled()
    {
        var rt = UiBuild.Node("Slot", _ui.Canvas.Transform);
        var (button, _, label) = UiBuild.Button(rt, "x", 12, Color.White);
        var slot = rt.SceneObject.AddComponent<LayerPickerSlot>();
        (slot.button, slot.layer_text) = (button, label);
        int? got = null;
        slot.Initialize(2, i => got = i);

        slot.Enable(true);
        Assert.Equal(("3", true), (label.Text, button.Interactable));
        slot.Enable(false);
        Assert.Equal(("", false), (label.Text, button.Interactable));
        slot.OnClick();
        Assert.Null(got);
        slot.Enable(true);
        slot.OnClick();
        Assert.Equal(2, got);
    }

    /// <summary>
    /// Ignored positions are removed from the last listed to the first, and hidden colours go only
    /// after that. For {3, 1}, removing 1 leaves 0, 2, 3, 4, 5, where position 3 now holds 4; that
    /// goes, then the hidden 2, leaving 0, 3, 5. Callers should therefore list ignored positions in
    /// ascending order.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], new[] { 0, 1, 3, 4, 5 })]
    [InlineData(new[] { 1, 3 }, new int[0], new[] { 0, 4, 5 })]      // 3 goes first, then 1: both hit the positions asked for
    [InlineData(new[] { 3, 1 }, new int[0], new[] { 0, 3, 5 })]      // 1 goes first, so "3" then falls on what was 4
    [InlineData(new int[0], new[] { 4, 0 }, new[] { 0, 4, 0, 1, 3, 4, 5 })]   // the last inserted ends up first
    [InlineData(new[] { 9, -1 }, new[] { 2, 8 }, new[] { 2, 0, 1, 3, 4, 5 })] // bad positions are skipped; an inserted hidden colour stays
    public void ColorPickerLeavesOutIgnoredPositionsAndPutsInsertedColoursInFront(int[] ignore, int[] insert, int[] expected)
    {
        using var log = new LogCapture();
        var picker = ColorPicker.Create(_ui.Canvas.Transform, new Vector2(40, 400), Vector2.Zero);
        picker.ColorTable = Table();
        picker.Initialize(null, ignore.ToList(), insert.ToList());
        Assert.Equal(expected, picker.Colors.Select(c => c.id - 1));
        // The warning is expected exactly when some position lies outside 0 to 5, so valid input
        // has to stay quiet.
        Assert.Equal(ignore.Concat(insert).Any(p => p < 0 || p >= 6), log.Has("out of range"));
    }

    [Fact]
    public void ColorPickerRowsShowBaseColoursAndReportTapsOnlyOnceEnabled()
    {
        var picker = ColorPicker.Create(_ui.Canvas.Transform, new Vector2(40, 400), Vector2.Zero);
        picker.ColorTable = Table();
        var got = new List<(int Id, int Placement)>();
        picker.Initialize((c, p) => got.Add((c.id, p)), new() { 0 }, null);

        var rows = picker._templateController!.ActiveElements;
        Assert.Equal(4, rows.Count);
        // Position 0 is ignored and 2 is hidden, which leaves positions 1, 3, 4 and 5. The channel
        // is a float from 0 to 1 and is rounded back to its byte value.
        Assert.Equal(new[] { 0x20, 0x60, 0x80, 0xA0 }, rows.Select(r => (int)MathF.Round(r.paintable_image!.Color.R * 255)));
        Assert.All(rows, r => Assert.False(r.Interactable));
        rows[1].button!.OnClick.Invoke();
        Assert.Empty(got);

        picker.Enable(true, "test");
        rows[1].button!.OnClick.Invoke();
        // The tap gives the colour's id and its place among the rows, not in the table: row 1
        // shows table position 3, whose id is 4.
        Assert.Equal(new[] { (4, 1) }, got);

        // Starting again drops the earlier ignore list and disables the rows until Enable is
        // called. An inserted colour is added, not moved, so id 6 appears both in front and in its
        // usual place.
        picker.Initialize(null, null, new() { 5 });
        Assert.Equal(new[] { 6, 1, 2, 4, 5, 6 }, picker._templateController.ActiveElements.Select(r => r.data!.id));
        Assert.All(picker._templateController.ActiveElements, r => Assert.False(r.Interactable));
    }

    /// <summary>
    /// A tab is 30 high with a gap of 2, and 300 holds ten whole cells. Nine tabs need 9 * 30 = 270
    /// with the gaps left out; ten reach the limit and need 10 * 30 + 9 * 2 = 318.
    /// </summary>
    [Theory]
    [InlineData(3, 300, 90)]
    [InlineData(9, 300, 270)]
    [InlineData(10, 300, 318)]   // ten fill the ten whole cells: the gaps count
    public void TransformationTabsHeightCountsGapsOnceTheyFillTheView(int slots, float visible, float height)
    {
        var tabs = new SceneObject("tabs").AddComponent<TransformationTabController>();
        (tabs.Outfits, tabs.Store, tabs.maxSlots, tabs.VisibleHeight) = (new SceneObject("o").AddComponent<UserOutfitInventory>(), Kelvorn.Engine.Storage.Preferences.InMemory(), slots, visible);
        tabs.Configure();
        Assert.Equal(height, tabs.ContentHeight);
    }

    [Fact]
    public void TransformationWindowPassesTheTappedPositionAndSwitchesItsObject()
    {
        var outfits = new SceneObject("o").AddComponent<UserOutfitInventory>();
        outfits.InventoryData.Add(new InventoryElementData(1, 0, 1, new()));
        var prefs = Kelvorn.Engine.Storage.Preferences.InMemory();
        prefs.SetString("transformationName00", "Base");
        var content = UiBuild.Node("Tabs", _ui.Canvas.Transform);
        var window = new SceneObject("window").AddComponent<TransformationCustomizationHandler>();
        var tabs = window.SceneObject.AddComponent<TransformationTabController>();
        (tabs.Outfits, tabs.Store, tabs.maxSlots, tabs.Content) = (outfits, prefs, 2, content);
        (window.transformationTabController, window.windowId) = (tabs, 4);
        IWindow asWindow = window;
        var got = new List<int>();
        // The callback is passed in first and Configure then builds the tabs. Taps and SelectFirst
        // both report through it, giving 1 and then 0 below.
        window.Initialize(got.Add);
        window.Configure();

        Assert.Equal(4, asWindow.WindowId);
        Assert.Equal(new[] { "Base", "" }, tabs.Tabs.Select(t => t.View!.Text!.Text));
        Assert.Equal(new[] { TransformationTab.IconColors[0], TransformationTab.IconColors[2] }, tabs.Tabs.Select(t => t.View!.Background.Color));
        // The second tab sits one cell and one gap down, 30 + 2, the same measures the content
        // height uses.
        Assert.Equal(new Vector2(0, -32), tabs.Tabs[1].View!.Node.AnchoredPosition);
        tabs.Tabs[1].Click();
        tabs.SelectFirst();
        Assert.Equal(new[] { 1, 0 }, got);

        asWindow.EnableWindow(false);
        Assert.False(window.SceneObject.ActiveSelf);
        asWindow.OnEnableWindow(true, null);   // nothing: the menu opens it through EnableWindow
        Assert.False(window.SceneObject.ActiveSelf);
        asWindow.EnableWindow(true);
        Assert.True(window.SceneObject.ActiveSelf);

        // Disposing hides the tab views but leaves the entries in the Tabs list, so they can still
        // be inspected here.
        tabs.Dispose();
        Assert.All(tabs.Tabs, t => Assert.False(t.View!.Node.SceneObject.ActiveSelf));
    }
}
