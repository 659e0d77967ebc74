/*
 * Checks a scroll list that shows many items through a few rows, at most one more than fit in the
 * view. A spacer at the front of the content takes the height of the items scrolled past, while
 * rows move from one end to the other and are bound to new items. List builds a scroll view with a
 * started list; tests then move VerticalNormalizedPosition, which is 1 at the top and 0 at the
 * bottom, and compare FirstShown, the spacer and the rows. Further tests cover content length,
 * data changes, clearing, and starting again after Disable.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Tests.UI;

/// <summary>A row that records the item it shows and counts how many rows were ever built.</summary>
public class CountingRow : PooledScrollRectElement<int>
{
    /// <summary>
    /// Static, so it adds up the rows of all lists, derived row types included. A test that wants
    /// the rows built from some point on has to zero it there.
    /// </summary>
    public static int Built;
    public int shown = -1;
    public Action<int, int>? click;

    public static Template Builder(float size) => Builder<CountingRow>(size);

    /// <summary>
    /// The type argument decides which component the row carries, so a derived row type can share
    /// the same node and layout.
    /// </summary>
    public static Template Builder<T>(float size) where T : CountingRow, new() => new("Row", () =>
    {
        var rt = UiBuild.Node("Row");
        UiBuild.Layout(rt, size);
        rt.SceneObject.AddComponent<T>();
        return rt.SceneObject;
    });

    protected override void Awake() => Built++;

    /// <summary>
    /// Reads the item by its place in the whole data list, not among the rows, so shown proves
    /// which item the row was bound to.
    /// </summary>
    public override void Setup(int placement, List<int> allData) => shown = allData[placement];

    public override void SetupEvents(Action<int, int>? onClickEvent) => click = onClickEvent;

    public override void SetInteractable(bool arg) { }
}

public class CountingList : SimplePooledScrollRect<int, CountingRow>;

public class PooledScrollRectTests
{
    /// <summary>A 200-wide vertical scroll view of the given height with a list of items 0..count-1.</summary>
    internal static (ScrollRect scroll, CountingList list) List(GameUiFixture ui, int count, float viewHeight, float size, float spacing)
    {
        var view = UiBuild.At(UiBuild.Node("View", ui.Canvas.RectTransform), Vector2.Zero, new Vector2(200, viewHeight), null, Vector2.Zero);
        var (scroll, _) = UiBuild.ScrollView(view, true, spacing);
        var list = view.SceneObject.AddComponent<CountingList>();
        var template = BaseScrollRectElement.MakeTemplate<CountingRow>(CountingRow.Builder(size));
        // The first Init hands over sizes, template and data, the second starts the list from
        // them, and UpdateElements then brings the rows up to date. Callers get a list that
        // already shows its first items.
        list.Init(template.ElementSize, spacing, template, Enumerable.Range(0, count).ToList(), null);
        list.Init();
        list.UpdateElements();
        return (scroll, list);
    }

    private static void AssertRowsFollowFirst(CountingList list, int first)
    {
        Assert.Equal(first, list.FirstShown);
        for (int i = 0; i < list.ActiveElementCount; i++) Assert.Equal(first + i, list.ActiveElements[i].shown);
        // The rows sit after the spacer in display order.
        var content = list.ScrollRect!.Content!;
        // Sibling order is display order in the content, so a row that was rebound but not moved
        // would pass the check on shown and fail here.
        var spacerIndex = list.Spacer!.Transform.SiblingIndex;
        for (int i = 0; i < list.ActiveElementCount; i++) Assert.Equal(spacerIndex + 1 + i, list.ActiveElements[i].Transform.SiblingIndex);
        Assert.Same(content, list.Spacer.Transform.Parent);
    }

    [Theory]
    [InlineData(1000, 5)]    // many items, few rows
    [InlineData(20, 5)]      // first runs from 0 to 14: the bound cuts floor(15) to 14
    [InlineData(6, 5)]       // visible + 1 items: the bound is 0, rows never move
    [InlineData(3, 5)]       // fewer items than rows
    public void ScrollingFromStartToEndKeepsRowsBoundAndBuildsOnlyVisiblePlusOne(int count, int visible)
    {
        using var ui = new GameUiFixture();
        var (scroll, list) = List(ui, count, visible * 20, 20, 0);
        // Zeroed after List has built its rows, so only rows built while scrolling are counted.
        CountingRow.Built = 0;
        int rows = Math.Min(visible + 1, count);
        // Highest allowed first item. With 20 items and 5 visible it is 20 - 5 - 1 = 14, and the 6
        // rows then show items 14 to 19.
        int bound = Math.Max(0, count - visible - 1);
        Assert.Equal(visible, list.VisibleElementCount);
        for (int step = 0; step <= 50; step++)
        {
            float p = step / 50f;
            scroll.VerticalNormalizedPosition = 1 - p;
            list.UpdateElements();
            // Reads the position back from the scroll view, so the expected item follows from what
            // the view reports and not from the value asked for.
            float actual = Math.Clamp(1 - scroll.VerticalNormalizedPosition, 0, 1);
            // With 3 items, count - visible is -2 and the product is zero or negative; the clamp
            // turns it into 0.
            int first = Math.Clamp((int)MathF.Floor(actual * (count - visible)), 0, bound);
            Assert.Equal(rows, list.ActiveElementCount);
            // The spacer stands in for the items above: with first at 14 it is 14 × 20 = 280 high.
            Assert.Equal(20f * first, list.Spacer!.MinHeight, 3);
            AssertRowsFollowFirst(list, first);
        }
        Assert.Equal(bound, list.FirstShown);
        Assert.Equal(0, CountingRow.Built); // rows were moved, never built again
        if (count >= visible + 1) Assert.Equal(count - rows, list.ActiveElements[0].shown);
    }

    [Fact]
    public void AJumpAcrossManyItemsAndABackStepRebindEveryRow()
    {
        using var ui = new GameUiFixture();
        var (scroll, list) = List(ui, 500, 100, 20, 0);
        scroll.VerticalNormalizedPosition = 0.5f; // one value-changed event over ~247 items
        // Setting the position was enough to move the rows, without a call to UpdateElements: 0.5
        // × (500 - 5) = 247.5, which is cut to item 247.
        int first = list.FirstShown;
        Assert.InRange(first, 240, 250);
        AssertRowsFollowFirst(list, first);
        var lastRow = list.ActiveElements[^1];
        // One item back: the last row goes to the front with the new first item.
        scroll.VerticalNormalizedPosition = 1 - (first - 0.5f) / (500 - 5f);
        // The target lies half an item before first, so the floor lands clear of a rounding edge:
        // from 247 it is 246.5, which gives 246.
        Assert.Equal(first - 1, list.FirstShown);
        Assert.Same(lastRow, list.ActiveElements[0]);
        AssertRowsFollowFirst(list, first - 1);
    }

    [Fact]
    public void ContentLengthAddsTheWholeUnitsOfSpacingPerRowAndForceBottomShowsTheNewestItem()
    {
        using var ui = new GameUiFixture();
        var (scroll, list) = List(ui, 40, 100, 20, 2.5f);
        // visible = ceil(100 / (20 + 5)) = 4, rows = 5; a spacing of 2.5 counts 2 per row.
        Assert.Equal(4, list.VisibleElementCount);
        Assert.Equal(5, list.ActiveElementCount);
        list.UpdateElements(); // the rows made by the first update count from the next one on
        Assert.Equal(20 * 40 + 2 * 5, scroll.Content!.SizeDelta.Y, 3);
        Assert.Equal(20 * 10 + 2 * 6, list.ContentLength(10, 6)); // 2.5 with 6 rows adds 12

        scroll.VerticalNormalizedPosition = 0;
        list.UpdateElements();
        // Index -1 appends. The new item has the value 40 and also the place 40, as the list held
        // 0 to 39.
        list.Insert(40, -1);
        list.OnForceBottom();
        // 20 × (41 - 5 + 2) + 20 × (5 - 2) × 2.5: past the end, where the scroll view's spring brings it back.
        Assert.Equal(910, scroll.Content.AnchoredPosition.Y, 3);
        // A second of frames gives the spring time to pull the content back to its end, where the
        // last row shows the appended item.
        ui.Host.StepFrames(60, 1f / 60);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(40, list.ActiveElements[^1].shown);
    }

    [Fact]
    public void OverrideAndGetElementReachOnlyShownItems()
    {
        using var ui = new GameUiFixture();
        var (_, list) = List(ui, 100, 100, 20, 0);
        // The arguments are the new value, then its index. Item 2 is on screen, so its row is
        // bound again at once.
        list.Override(-3, 2);
        Assert.Equal(-3, list.GetElement(2)!.shown);
        // Item 50 has no row. The data changes all the same, and the row would read it once
        // scrolled to.
        list.Override(-50, 50);
        Assert.Null(list.GetElement(50));
        Assert.Equal(-50, list.ElementData[50]);
    }

    [Fact]
    public void ClearResetsPositionUnlessOptionsSayOtherwiseAndAReinitMakesANewSpacer()
    {
        using var ui = new GameUiFixture();
        var (scroll, list) = List(ui, 100, 100, 20, 0);
        scroll.VerticalNormalizedPosition = 0.3f;
        var kept = scroll.Content!.AnchoredPosition;
        scroll.Velocity = new Vector2(0, 50);
        // With these options the clear stops the motion but leaves the content where it was; a
        // null argument below also moves it back to zero.
        list.Clear(new ClearOptions(true, false));
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(kept, scroll.Content.AnchoredPosition);
        Assert.Equal(0, list.ActiveElementCount);
        Assert.Null(list.Spacer);
        Assert.True(list.Initialized); // cleared lists stay initialised until disabled

        list.Clear(null);
        Assert.Equal(Vector2.Zero, scroll.Content.AnchoredPosition);
        list.Disable();
        Assert.Equal(0, scroll.OnValueChanged.ListenerCount);
        var template = list.template!;
        // The list kept its template through Clear and Disable, so it can be started again with
        // new data, in the same order of calls as in List.
        list.Init(20, 0, template, new List<int> { 7, 8 }, null);
        list.Init();
        Assert.NotNull(list.Spacer);
        Assert.Equal(new[] { 7, 8 }, list.ActiveElements.Select(r => r.shown));
    }

    [Fact]
    public void InitWithoutItemsDoesNotListenAndAForeignListenerIsReported()
    {
        using var ui = new GameUiFixture();
        var lines = new List<string>();
        Log.Line += lines.Add;
        try
        {
            // The log handler is attached before this call, so lines from both starts of the list
            // are collected.
            var (scroll, list) = List(ui, 0, 100, 20, 0);
            Assert.Equal(0, scroll.OnValueChanged.ListenerCount);
            Assert.Equal(0, list.ActiveElementCount);
            list.Disable();
            scroll.OnValueChanged.AddListener(_ => { });
            // Unlike in the test above, no Clear runs before this second start, and the log is
            // expected to name the leftover spacer.
            list.Init(20, 0, list.template!, new List<int> { 1 }, null);
            list.Init();
            Assert.Contains("_spacer not null", lines);
            Assert.Contains("Multiples events on scroll", lines);
            // The list only reports the foreign listener: it still adds its own and leaves the
            // other in place.
            Assert.Equal(2, scroll.OnValueChanged.ListenerCount);
        }
        finally { Log.Line -= lines.Add; }
    }
}
