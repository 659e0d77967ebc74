/*
 * Tests the pooled scroll window: its size limits, per-opening overrides, direction switch and
 * bottom buttons, and the text box whose height follows its text. Window builds a vertical window
 * with one row template, and CountingList with CountingRow supplies the contents. RequestWindow
 * starts a new request and resets the limit, while UpdateWindow and InsertElement work on the
 * current one. Changes tied to opening, closing or switching direction show after Fade or Frame,
 * so tests advance the fixture before checking them.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Tests.UI;

public class DynamicScrollWindowTests
{
    /// <summary>
    /// The row template has to be in templateData before a request is made; without it
    /// RequestWindow returns null.
    /// </summary>
    private static DynamicScrollWindow Window(GameUiFixture ui, float rowSize = 40)
    {
        var window = new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
        window.templateData.Add(BaseScrollRectElement.MakeTemplate<CountingRow>(CountingRow.Builder(rowSize)));
        window.SetVertical();
        return window;
    }

    private static List<int> Items(int n) => Enumerable.Range(0, n).ToList();

    /// <summary>
    /// The full content is 40 + 2 per row plus 4 and 0.2: three rows give 130.2, ten give 424.2 and
    /// none gives 4.2. A count limit of 3.7 drops its fraction and becomes 3, and 15 is capped at
    /// the ten rows that exist.
    /// </summary>
    [Theory]
    [InlineData(3, Limit.None, 0f, 130.2f)]          // 120 + 6 + 4 + 0.2
    [InlineData(10, Limit.Size, 220f, 220f)]         // 424.2 cut to 220
    [InlineData(10, Limit.ElementCount, 3.7f, 130.2f)] // three items counted
    [InlineData(10, Limit.ElementCount, 15f, 424.2f)]  // all ten counted
    [InlineData(0, Limit.Size, 220f, 4.2f)]
    public void ContentSizeFollowsTheLimitOfTheRequest(int items, Limit limit, float value, float expected)
    {
        using var ui = new GameUiFixture();
        var window = Window(ui);
        window.OverrideLimit(limit, value);
        var list = window.RequestWindow<CountingList, CountingRow, int>(Items(items), null, true)!;
        Assert.Equal(expected, window.CalculeContentSize<CountingList>(), 3);
        var bg = window.Window.BackgroundRect!;
        // The background adds 90 to the content but does not go below 105: an empty list would
        // give 94.2 and ends at 105.
        Assert.Equal(MathF.Max(105, 90 + expected), bg.SizeDelta.Y, 3);
        Assert.Equal(expected, window.UI!.scrollRect!.SizeDelta.Y, 3);
        // An empty list has nothing to scroll, so it does not listen to the scroll position.
        Assert.Equal(items == 0 ? 0 : 1, window.UI.scroll!.OnValueChanged.ListenerCount);
        // One row more than fits is kept active, capped at the number of items; the others get no
        // row of their own.
        Assert.Equal(items == 0 ? 0 : Math.Min(items, list.VisibleElementCount + 1), list.ActiveElementCount);
    }

    [Fact]
    public void AnOverrideHoldsForOneRequestAndTheNextRestoresSize220()
    {
        using var ui = new GameUiFixture();
        var window = Window(ui);
        window.OverrideLimit(Limit.ElementCount, 3.7f);
        var first = window.RequestWindow<CountingList, CountingRow, int>(Items(10), null, true);
        Assert.Equal(130.2f, window.CalculeContentSize<CountingList>(), 3);
        // Updates and inserts keep the override until the next request.
        window.UpdateWindow<CountingList, CountingRow, int>(Items(10), null, true, new ClearOptions());
        // The eleventh item does not change the size, since the limit still counts three rows.
        window.InsertElement<CountingList, CountingRow, int>(10, false, true);
        Assert.Equal(130.2f, window.CalculeContentSize<CountingList>(), 3);
        var second = window.RequestWindow<CountingList, CountingRow, int>(Items(10), null, true);
        Assert.Same(first, second); // one list component per handler type, reused
        Assert.Equal((Limit.Size, 220f), (window.limit, window.limitValue));
        Assert.Equal(220f, window.CalculeContentSize<CountingList>(), 3);
    }

    [Fact]
    public void MissingListOrTemplateIsReportedAndChangesNothing()
    {
        using var ui = new GameUiFixture();
        var window = Window(ui);
        var lines = new List<string>();
        // The log event is static, so the handler is taken off again in the finally block. Both
        // uses of lines.Add make equal delegates, which is why the removal finds it.
        Kelvorn.Engine.App.Log.Line += lines.Add;
        try
        {
            // No request has been made, so no list exists yet. The size call answers -1, the
            // insert does nothing and the lookup gives null, and each logs the same line, three in
            // total.
            Assert.Equal(-1, window.CalculeContentSize<CountingList>());
            window.InsertElement<CountingList, CountingRow, int>(1, true, true);
            Assert.Null(window.GetElement<CountingList, CountingRow, int>(0));
            Assert.Equal(3, lines.Count(l => l == "Component not initialized!"));
            window.templateData.Clear();
            Assert.Null(window.RequestWindow<CountingList, CountingRow, int>(Items(3), null, true));
            Assert.Contains("template null", lines);
        }
        finally { Kelvorn.Engine.App.Log.Line -= lines.Add; }
    }

    [Fact]
    public void PerOpeningOverridesAreRestoredWhenTheCloseEnds()
    {
        using var ui = new GameUiFixture();
        var window = Window(ui);
        var c = window.Window;
        // Closing restores scrollOffset from defaultOffset, so the test gives both the same value
        // and can recognise it afterwards.
        c.defaultOffset = new Vector2(0, -5);
        c.scrollOffset = c.defaultOffset;
        // The overrides are made in the opening callback and so belong to this one opening.
        window.ExternalOpen(() =>
        {
            c.OverrideScrollOffset(30, OverrideVector.Both); // one value and Both: nothing changes
            c.OverrideBackgroundPadding(new Vector2(7, 9), OverrideVector.Y);
            c.OverrideScrollPadding(new Vector2(1, 2), OverrideVector.X);
            window.RequestWindow(-5, true); // a negative width keeps the stored one
        });
        ui.Fade();
        Assert.True(window.Oppened);
        Assert.Equal(new Vector2(0, -5), c.scrollOffset);
        // An override for one axis leaves the other alone: Y turns (0, 0) into (0, 9), and X turns
        // (40, 90) into (1, 90).
        Assert.Equal(new Vector2(0, 9), c.backgroundPadding);
        Assert.Equal(new Vector2(1, 90), c.scrollPadding);
        Assert.Equal(270, c.BackgroundRect!.SizeDelta.X);
        // The flag is set by the call itself, even though the offset kept its value.
        Assert.True(c.offsetOverrided);
        bool closed = false;
        window.ExternalClose(() => closed = true);
        // The window counts as closed at once, but the callback and the restored values wait for
        // the end of the fade.
        Assert.False(window.Oppened);
        ui.Fade();
        Assert.True(closed);
        Assert.Equal((Vector2.Zero, new Vector2(40, 90), new Vector2(0, -5)), (c.backgroundPadding, c.scrollPadding, c.scrollOffset));
        Assert.False(c.offsetOverrided || c.backgroundPaddingOverrided || c.scrollPaddingOverrided);
    }

    [Fact]
    public void SwitchingAHorizontalWindowToVerticalTakesEffectAtTheEndOfTheFrame()
    {
        using var ui = new GameUiFixture();
        var window = new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
        window.SetHorizontal();
        var content = window.UI!.scroll!.Content!;
        Assert.NotNull(content.SceneObject.GetComponent<HorizontalLayoutGroup>());
        window.SetVertical();
        // Between the request to switch and the end of the frame neither axis scrolls, and the new
        // layout group comes after the old one is gone.
        Assert.False(window.UI.scroll.Vertical);
        Assert.False(window.UI.scroll.Horizontal);
        ui.Frame();
        Assert.True(window.UI.scroll.Vertical);
        Assert.Null(content.SceneObject.GetComponent<HorizontalLayoutGroup>());
        var group = content.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(2, group.Spacing);
        // The content is stretched along the top edge with its pivot at the top, so a growing list
        // extends downwards.
        Assert.Equal((new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1)), (content.AnchorMin, content.AnchorMax, content.Pivot));
    }

    [Fact]
    public void HorizontalWindowsGrowInWidthWithoutAMinimum()
    {
        using var ui = new GameUiFixture();
        var window = new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
        window.SetHorizontal();
        // A content of 10 gives a background of 100, which stays below the 105 that a vertical
        // window would enforce.
        window.Window.UpdateWindowRenderer(10);
        Assert.Equal(100, window.Window.BackgroundRect!.SizeDelta.X);
        Assert.Equal(10, window.UI!.scrollRect!.SizeDelta.X);
    }

    [Fact]
    public void BottomButtonsArePooledAndTheBarFollowsTheBackgroundWidth()
    {
        using var ui = new GameUiFixture();
        var theme = ui.Lua.dynamicScrollSettings.horizontalButtonSettings;
        // The theme is changed before the window is built and configured, so the bar takes these
        // values and not the defaults.
        theme.scrollPaddingX = 40;
        theme.scrollHeight = 28;
        theme.Spacing = 9;
        var window = Window(ui);
        window.RequestWindow(300, true);
        var first = new Kelvorn.Game.UI.Flexible.FlexibleButtonData("A", () => { }, true);
        window.ConfigureFlexibleButton(first, new Kelvorn.Game.UI.Flexible.FlexibleButtonData("B", null, true));
        window.ConfigureScrollButtonRect();
        var bar = window.UI!.horizontalButtonProperty;
        // The bar is the window width less the horizontal padding: 300 - 40 = 260.
        Assert.Equal(new Vector2(260, 28), bar.rect!.SizeDelta);
        Assert.Equal(9, bar.contentRect!.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing);
        var pooled = first.Component;
        window.ConfigureFlexibleButton(new Kelvorn.Game.UI.Flexible.FlexibleButtonData("C", null, true));
        // The second call needs one button, so C takes over the component of A, and the one of B
        // stays in the list but is disabled.
        Assert.Same(pooled, window.horizontalButtonData[0]);
        Assert.Equal(new[] { true, false }, window.horizontalButtonData.Select(b => b.Enabled));
    }

    [Fact]
    public void ATextBoxTakesTheHeightOfItsText()
    {
        using var ui = new GameUiFixture();
        var rt = Kelvorn.Game.UI.UiBuild.Node("Box", ui.Canvas.Transform);
        var box = rt.SceneObject.AddComponent<GenericTextBox>();
        box.text = Kelvorn.Game.UI.UiBuild.Text(rt, "", 12);
        // The width of 120 is kept for wrapping, while the height of 10 is replaced by the
        // measured text.
        box.Configure(new Vector2(120, 10));
        float one = box.SetText("one line");
        float more = box.SetText(string.Join(" ", Enumerable.Repeat("many words here", 10)));
        // Thirty words do not fit on one line of 120 units, so the height must grow with the
        // number of lines.
        Assert.True(more > 2 * one, $"{one} then {more}");
        Assert.Equal(more, rt.SizeDelta.Y);
        Assert.Equal(120, rt.SizeDelta.X);
        box.SetAlignment(Kelvorn.Game.UI.Flexible.UIAlignment.UpperCenter);
        // With the pivot at the top centre, a box that grows in height extends downwards from its
        // place.
        Assert.Equal(new Vector2(0.5f, 1), rt.Pivot);
    }
}
