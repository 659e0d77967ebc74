/*
 * Checks the smaller widgets one by one: store tabs, icon tabs, pooled buttons, a draggable item,
 * a text box and the horizontal scroll panel. Most tests build the widget by hand, assigning the
 * fields and templates it needs, then call its configure method and trigger buttons through their
 * OnClick. Callbacks append to a list, so the assertions see both the order of calls and a call
 * too many. The last test instantiates the ready-made panel template instead.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Tests.UI;

public class WidgetTests
{
    private static readonly Texture Pixel = new("px", 1, 1);

    private static StoreTab Tab(string name)
    {
        var rt = UiBuild.Node(name);
        var (button, image, label) = UiBuild.Button(rt, "", 12, UiBuild.ButtonColor);
        var tab = rt.SceneObject.AddComponent<StoreTab>();
        (tab.button, tab.background, tab.tittle) = (button, image, label);
        return tab;
    }

    /// <summary>
    /// Adds the tabs to the bar and to the manager in the same order, so list index and sibling
    /// index agree until a selection moves a tab. Each key doubles as the first title, which shows
    /// later whether Initialize replaced it.
    /// </summary>
    private static StoreTabManager Tabs(params string[] keys)
    {
        var bar = UiBuild.Node("Tabs");
        var manager = bar.SceneObject.AddComponent<StoreTabManager>();
        manager.notSelectedTab = Sprite.FromTexture(Pixel, name: "off");
        manager.selectedTab = Sprite.FromTexture(Pixel, name: "on");
        foreach (var key in keys)
        {
            var tab = Tab(key);
            tab.Transform.SetParent(bar, false);
            manager.tabs.Add(new StoreTabManager.Tab { tittleHash = key, storeTab = tab });
        }
        return manager;
    }

    [Fact]
    public void TabTitlesFillOnlyExistingTabsAndEmptyTitlesStayUnwired()
    {
        using var ui = new GameUiFixture();
        var picks = new List<(int, bool)>();
        var three = Tabs("k0", "k1", "k2");
        // Two titles for three tabs: the third keeps k2. The empty title still overwrites k1, and
        // leaves that tab's button without a handler.
        three.Initialize((i, input) => picks.Add((i, input)), false, "Coins", "");
        Assert.Equal(new[] { "Coins", "", "k2" }, three.tabs.Select(t => t.tittleHash));
        three.tabs[1].storeTab!.button!.OnClick.Invoke(); // unwired
        three.tabs[0].storeTab!.button!.OnClick.Invoke();
        three.OnClickTab(1, false); // code still selects it
        // The flag passed to the callback tells a tap (true) from a selection made by code
        // (false).
        Assert.Equal(new[] { (0, true), (1, false) }, picks);
        Assert.Equal(2, three.tabs[1].storeTab!.Transform.SiblingIndex); // drawn above the others
        Assert.Equal("off", three.tabs[0].storeTab!.background!.Sprite!.Name);
        Assert.Equal("on", three.tabs[1].storeTab!.background!.Sprite!.Name);

        var two = Tabs("a", "b");
        // The third title has no tab to go to and is dropped; no tab is created for it.
        two.Initialize(null, false, "x", "y", "z");
        Assert.Equal(new[] { "x", "y" }, two.tabs.Select(t => t.tittleHash));
    }

    [Fact]
    public void TabsIgnoreTapsWhileSelectionIsNotAllowed()
    {
        using var ui = new GameUiFixture();
        var picks = new List<int>();
        var tabs = Tabs("a", "b");
        tabs.Initialize((i, _) => picks.Add(i), false, "A", "B");
        // Blocks the two input paths below, the button and OnInputTab. OnClickTab is the path for
        // code and still selects, which accounts for the single pick of 0.
        tabs.AllowSelectTab = false;
        tabs.tabs[1].storeTab!.button!.OnClick.Invoke();
        tabs.OnInputTab(1);
        tabs.OnClickTab(0, false);
        Assert.Equal(new[] { 0 }, picks);
        tabs.SetSelectedTab(1); // the sprite swap alone
        Assert.Equal(new[] { 0 }, picks);
        Assert.Equal("off", tabs.tabs[0].storeTab!.background!.Sprite!.Name);
    }

    [Fact]
    public void TappingAnIconTabsButtonSelectsThatTab()
    {
        using var ui = new GameUiFixture();
        var bar = new SceneObject("IconTabs", new RectTransform()).AddComponent<TabController>();
        for (int i = 0; i < 3; i++)
        {
            var rt = UiBuild.Node("Slot" + i, bar.Transform);
            var (button, _, _) = UiBuild.Button(rt, "", 10, Color.White);
            var slot = rt.SceneObject.AddComponent<TabSlot>();
            (slot.index, slot.button) = (10 + i, button);
            bar.tabs.Add(slot);
        }
        var picks = new List<int>();
        bar.Initialize(picks.Add);
        ui.Host.Step(1f / 60); // the slots' start: wiring twice must not double a tap
        bar.tabs[2].button!.OnClick.Invoke();
        bar.tabs[0].button!.OnClick.Invoke();
        Assert.Equal(new[] { 12, 10 }, picks);
    }

    [Fact]
    public void DynamicButtonsHideTheSurplusAndHighlightOnlyTheTappedOne()
    {
        using var ui = new GameUiFixture();
        var manager = new SceneObject("Zones", new RectTransform()).AddComponent<DynamicButtonsManager>();
        manager.template = new Template("Zone", () =>
        {
            var rt = UiBuild.Node("Zone");
            var (button, image, _) = UiBuild.Button(rt, "", 10, Color.White);
            var b = rt.SceneObject.AddComponent<GenericButton>();
            (b.button, b.backgroundImage) = (button, image);
            return rt.SceneObject;
        });
        var taps = new List<int>();
        manager.Configure(Enumerable.Range(0, 3).Select(i => ((Sprite?)null, (Action?)(() => taps.Add(i)))).ToList()!);
        // The second call needs one button less. The first two are reused with their old actions
        // replaced, so taps receives 11 and 10 and none of the earlier 0 to 2.
        manager.Configure(new List<(Sprite?, Action?)> { (null, () => taps.Add(10)), (null, () => taps.Add(11)) });
        Assert.Equal(3, manager.buttons.Count);
        Assert.False(manager.buttons[2].SceneObject.ActiveSelf);
        manager.InjectClick(1);
        manager.buttons[0].OnClick();
        Assert.Equal(new[] { 11, 10 }, taps);
        // The last tap was on button 0, so it alone is opaque. Button 1 lost its highlight, and
        // the hidden button 2 is dimmed like the rest.
        Assert.Equal(new[] { 1f, 0.5f, 0.5f }, manager.buttons.Select(b => b.backgroundImage!.Color.A));
    }

    [Fact]
    public void DragDropMovesByTheScaledPointerOnlyWhileDraggable()
    {
        using var ui = new GameUiFixture();
        var item = UiBuild.Node("Essence", ui.Canvas.Transform);
        var drag = item.SceneObject.AddComponent<DragDrop>();
        ui.Canvas.ScaleFactor = 2;
        drag.Configure(ui.Canvas);
        var drops = new List<Vector2>();
        drag.OnEndDragEvent = drops.Add;
        // The pointer offset is divided by the canvas scale and its y is flipped: (10, -4) at
        // scale 2 moves the item by (5, 2).
        drag.Drag(new Vector2(10, -4));
        drag.EndDrag();
        drag.Enable(false);
        drag.Drag(new Vector2(50, 50));
        // Ending a drag while disabled raises no event either, so drops keeps its single entry.
        drag.EndDrag();
        Assert.Equal(new[] { new Vector2(5, 2) }, drops);
        Assert.Equal(new Vector2(5, 2), item.AnchoredPosition);
    }

    [Fact]
    public void StringBoxGrowsItsLinesAndHidesTheOnesNotUsed()
    {
        using var ui = new GameUiFixture();
        var box = new SceneObject("Box", new RectTransform()).AddComponent<StringBox>();
        box.tittle_text = UiBuild.Text(UiBuild.Node("T", box.Transform), "", 12);
        box.lineTemplate = new Template("Line", () => { var rt = UiBuild.Node("Line"); UiBuild.Text(rt, "", 12); return rt.SceneObject; });
        box.Configure("Goals", new List<string> { "a", "b", "c" });
        box.Configure("Rewards", new List<string> { "x" });
        // Lines are kept for reuse: the second call needs one, so the other two are hidden, not
        // destroyed.
        Assert.Equal(3, box.messages_texts.Count);
        Assert.Equal(new[] { true, false, false }, box.messages_texts.Select(l => l.SceneObject.ActiveSelf));
        // An empty list hides all lines, yet the title is still set.
        box.Configure("Only title", new List<string>());
        Assert.All(box.messages_texts, l => Assert.False(l.SceneObject.ActiveSelf));
        Assert.Equal("Only title", box.tittle_text.Text);
    }

    /// <summary>
    /// Has no behaviour of its own; it exists to be a row type that is a CountingRow without being
    /// exactly that type.
    /// </summary>
    public sealed class DerivedRow : CountingRow;

    [Fact]
    public void HorizontalListReusesItsListMatchesExactTemplatesAndClosesBeforeTheBackHandler()
    {
        using var ui = new GameUiFixture();
        var panel = new SceneObject("Panel").AddComponent<HorizontalDynamicScroll>();
        var view = UiBuild.At(UiBuild.Node("Cards", ui.Canvas.RectTransform), Vector2.Zero, new Vector2(300, 100), null, Vector2.Zero);
        UiBuild.ScrollView(view, false, 2);
        panel._ui = new SceneObject("View").AddComponent<HorizontalDynamicScrollUI>();
        panel._ui.scrollHorizontal = view.SceneObject;
        var lines = new List<string>();
        Kelvorn.Engine.App.Log.Line += lines.Add;
        try
        {
            panel.templateData.Add(BaseScrollRectElement.MakeTemplate<DerivedRow>(CountingRow.Builder<DerivedRow>(40)));
            // Only a DerivedRow template is registered. It would fit by inheritance, but the
            // lookup wants the exact row type, so the request logs a line and returns null.
            Assert.Null(panel.RequestWindow<CountingList, CountingRow, int>(new List<int> { 1 }, null));
            Assert.Contains("template null", lines);
        }
        finally { Kelvorn.Engine.App.Log.Line -= lines.Add; }
        var row = BaseScrollRectElement.MakeTemplate<CountingRow>(CountingRow.Builder(40));
        row.horizontal = true;
        // A horizontal template takes its element size from the minimum width, so 60 counts here
        // and not the 40 given to the builder.
        row.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 60;
        panel.templateData.Add(row);
        var first = panel.RequestWindow<CountingList, CountingRow, int>(new List<int> { 1, 2, 3, 4, 5, 6, 7, 8 }, null)!;
        Assert.Equal(60, first.elementSize);
        Assert.Equal(6, first.ActiveElementCount); // ceil(300 / (60 + 4)) + 1
        Assert.Same(first, panel.RequestWindow<CountingList, CountingRow, int>(new List<int> { 9 }, null));
        // The same list was refilled: the eight earlier items are gone and one row is left for the
        // new one.
        Assert.Equal(new[] { 9 }, first.ActiveElements.Select(r => r.shown));

        // Starts as true so that the test also fails if the handler never runs. The handler reads
        // the panel's state at the moment it is called, which shows that the closing came first.
        bool openWhenHandled = true;
        panel.ExternalOpen(null);
        panel.ConfigureBackButton(() => openWhenHandled = panel.Oppened);
        panel._ui.OnClickBackButton();
        Assert.False(openWhenHandled);
    }

    [Fact]
    public void TheBuiltPanelFillsItsTabButtonsAndSelectsOneRow()
    {
        using var ui = new GameUiFixture();
        var obj = ui.Host.Instantiate(HorizontalScrollTemplates.Panel, ui.Canvas.Transform);
        // Lays out the new panel before the request, since the number of rows depends on the size
        // of the view.
        ui.Ui.RebuildLayouts();
        var panel = HorizontalDynamicScroll.instance!;
        Assert.Same(obj.GetComponent<HorizontalDynamicScroll>(), panel);
        var taps = new List<int>();
        // The buttons share one callback, which receives the row's index, so tapping row 2 records
        // 2.
        var data = Enumerable.Range(0, 3).Select(i => new ButtonData("Line " + i, taps.Add)).ToList();
        panel.RequestVertical(data, null);
        var handler = panel.VerticalHandler!;
        Assert.Equal(3, handler.ActiveElementCount);
        Assert.Equal(20, handler.SpaceBetweenElements);
        handler.GetVerticalButton(2)!.OnClick();
        Assert.Equal(new[] { 2 }, taps);
        handler.OnSelectElement(1);
        // Selecting row 2 has to clear row 1, as the handler keeps a single selected row.
        handler.OnSelectElement(2);
        Assert.Equal(new[] { false, false, true }, handler.ActiveElements.Select(r => r.Selected));
        panel.RequestVertical(data.Take(1).ToList(), null); // refilled in place
        // Read through the handler fetched before the second request, so it shows that this same
        // list shrank from three rows to one.
        Assert.Equal(1, handler.ActiveElementCount);
    }
}
