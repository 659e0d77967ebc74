/*
 * Exercises the flexible dialog through a running UI: how its height is summed, what closing
 * resets, how elements and buttons are looked up and reused, and how notices replace one another.
 * The tests take a fixture and a dialog from the Dialog helper, request elements or buttons,
 * configure and open the dialog, then step frames before reading sizes or states, because layout
 * and fades advance with the frames. Disposing the fixture clears the static instance through
 * which the dialog is reached, so one test's dialog does not carry over into the next.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.UI;

/// <summary>An element of a given height, so that the dialog's sums can be checked exactly.</summary>
public class FixedHeightElement : BaseFlexibleElement, IFlexibleElement<float>
{
    /// <summary>
    /// The layout call gives the node the LayoutElement that Configure later looks up, so a
    /// template without it would fail there on a null component.
    /// </summary>
    public static readonly Template Template = new("Fixed", () =>
    {
        var rt = UiBuild.Node("Fixed");
        UiBuild.Layout(rt, 0);
        rt.SceneObject.AddComponent<FixedHeightElement>();
        return rt.SceneObject;
    });

    /// <summary>
    /// Sets the minimum height, which the content's vertical layout group adds up; a request with
    /// 40 therefore contributes exactly 40 units.
    /// </summary>
    public void Configure(float height) => SceneObject.GetComponent<LayoutElement>()!.MinHeight = height;
}

public class FlexibleWindowTests
{
    /// <summary>
    /// Builds the fixture and the dialog in a fixed order: the theme is changed before the window
    /// exists, and the spacing is set after Instance has been read, because it belongs to a layout
    /// group inside the built UI. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (GameUiFixture ui, FlexibleWindow window) Dialog(float scrollHeight, float spacing)
    {
        var ui = new GameUiFixture();
        var theme = ui.Lua.flexibleWindowSettings;
        theme.scrollHeight = scrollHeight;
        // Without a template for its type, RequestElement would return null for the fixed-height
        // element.
        theme.elementTemplates.Insert(0, FlexibleElementTemplate.Of<FixedHeightElement>(FixedHeightElement.Template));
        var window = ui.AddFlexibleWindow();
        var dialog = FlexibleWindow.Instance!;
        Assert.Same(window, dialog);
        dialog.UI!.scrollProperty.contentRect!.SceneObject.GetComponent<VerticalLayoutGroup>()!.Spacing = spacing;
        return (ui, dialog);
    }

    /// <summary>
    /// Content is the sum of the heights plus one spacing per element: 40 + 20 + 30 + 3 * 5 = 105,
    /// while an empty dialog stays at 0 even with a spacing of 5. Background is content plus
    /// scrollHeight plus padding: 105 + 50 + 0 = 155. A limit of 120 caps the background and leaves
    /// 120 - 50 = 70 for the view, with the content still 105 and so scrollable; a limit of 400
    /// changes nothing. Nothing is clamped at zero: 0 + 10 - 30 gives -20.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 5f, 50f, 0f, false, 0f, 50f, 0f, 0f)]
    [InlineData(new[] { 40f, 20f, 30f }, 5f, 50f, 0f, false, 0f, 155f, 105f, 105f)]
    [InlineData(new[] { 40f, 20f, 30f }, 5f, 50f, 0f, true, 120f, 120f, 70f, 105f)]
    [InlineData(new[] { 40f, 20f, 30f }, 5f, 50f, 0f, true, 400f, 155f, 105f, 105f)]
    [InlineData(new[] { 10f }, 0f, 50f, -20f, false, 0f, 40f, 10f, 10f)]
    [InlineData(new float[0], 0f, 10f, -30f, false, 0f, -20f, 0f, 0f)]
    public void LayoutSumsElementsSpacingAndOffsetWithinTheLimit(float[] heights, float spacing, float scrollHeight, float padding,
        bool limit, float limitValue, float background, float view, float content)
    {
        var (ui, dialog) = Dialog(scrollHeight, spacing);
        using (ui)
        {
            foreach (var h in heights) Assert.NotNull(dialog.RequestElement<FixedHeightElement, float>(h));
            // Rows with limit set to false never pass their limitValue on, so the 0 in them is not
            // a limit of zero.
            if (limit) dialog.OverrideLimit(true, limitValue);
            dialog.BackgroundHeightPadding = padding;
            dialog.Configure(275);
            Assert.Equal(0, dialog.ScrollWidth); // laid out only at the end of the frame
            ui.Frame();
            var u = dialog.UI!;
            Assert.Equal(275, u.background!.RectTransform.SizeDelta.X);
            Assert.Equal(background, u.background.RectTransform.SizeDelta.Y, 3);
            Assert.Equal(view, u.scrollProperty.rect!.SizeDelta.Y, 3);
            Assert.Equal(content, u.scrollProperty.contentRect!.SizeDelta.Y, 3);
            // The scroll area is 70 units narrower than the configured width, here 205.
            Assert.Equal(275 - 70, dialog.ScrollWidth);
        }
    }

    /// <summary>
    /// Follows one dialog through open and close. The per-use values are reset as soon as closing
    /// starts, whereas the UI, its elements and its canvas go when the fade-out has ended, so the
    /// checks come in two groups around the second fade.
    /// </summary>
    [Fact]
    public void ClosingResetsThePerUseValuesDestroysTheUiAndRunsOverrideEventsOnce()
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            var element = dialog.RequestElement<FixedHeightElement, float>(40)!;
            dialog.ConfigureFlexibleButton(new[] { new FlexibleButtonData("Ok", () => { }, true) });
            dialog.OverrideLimit(true, 120);
            dialog.BackgroundHeightPadding = -20;
            // The offset must show up both in the final position of the background and in the end
            // position of the movement tween; otherwise the opening animation would finish
            // somewhere else.
            dialog.SetBackgroundOffset(new Vector2(5, 7));
            dialog.Configure(275);
            var calls = new List<string>();
            dialog.ExternalOpen(() => calls.Add("opened"));
            Assert.True(dialog.IsOpenned && dialog.OnAnimation);
            ui.Fade();
            Assert.False(dialog.OnAnimation);
            Assert.Equal(new Vector2(5, 7), dialog.UI!.background!.RectTransform.AnchoredPosition);
            Assert.Equal(new Vector2(5, 7), dialog.MovementTween!.EndPosition);
            Assert.True(ui.Canvases.GetCanvas(FlexibleWindow.CanvasCode)!.group!.BlocksRaycasts);

            // Adds itself again while it is being run. If the dialog kept handlers added during
            // the run, this one would come back at the next close or repeat without end.
            void Again() { calls.Add("override"); dialog.InsertOverrideEvent(Again); }
            dialog.InsertOverrideEvent(Again);
            dialog.ExternalClose(() => calls.Add("closed"));
            Assert.False(dialog.IsOpenned);
            // Closing switches the limit off but keeps its number, so heightLimit has a meaning
            // only together with useHeightLimit.
            Assert.False(dialog.useHeightLimit);
            Assert.Equal(120, dialog.heightLimit);
            Assert.Equal(0, dialog.BackgroundHeightPadding);
            Assert.Equal(Vector2.Zero, dialog.backgroundOffset);
            // Touches are let through from the start of the fade-out, not from its end.
            Assert.False(ui.Canvases.GetCanvas(FlexibleWindow.CanvasCode)!.group!.BlocksRaycasts);
            ui.Fade();

            // Override events run before the close continuation, and the single "override" entry
            // shows that the handler ran once.
            Assert.Equal(new[] { "opened", "override", "closed" }, calls);
            Assert.Null(dialog.OverrideEvents); // the handler that re-added itself was dropped
            Assert.Null(dialog.UI);
            Assert.Empty(dialog.IFlexibleData);
            Assert.Empty(dialog.horizontalButtonData);
            Assert.True(element.IsDestroyed);
            Assert.Null(ui.Canvases.GetCanvas(FlexibleWindow.CanvasCode));
            // Closing a closed dialog only runs the continuation; taking the instance builds a new UI.
            bool ran = false;
            dialog.ExternalClose(() => ran = true);
            Assert.True(ran);
            Assert.NotNull(FlexibleWindow.Instance!.UI);
        }
    }

    /// <summary>
    /// Minus one is the marker for "use the theme width", which is 90 here. Zero and other negative
    /// numbers are taken literally, so -2 stays -2 in the record and reaches the layout element
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1f, 90f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, -2f)]
    public void BottomButtonsTakeTheThemeWidthOnlyForMinusOne(float width, float expected)
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            var record = new FlexibleButtonData("A", null, true) { buttonWidth = width };
            dialog.ConfigureFlexibleButton(new[] { record });
            Assert.Equal(expected, record.buttonWidth);
            Assert.Equal(expected, record.Component!.SceneObject.GetComponent<LayoutElement>()!.MinWidth);
        }
    }

    /// <summary>
    /// ApplyTheme fills in what a record leaves unset: "own.ttf" at 20 survives, while the plain
    /// record takes "theme.ttf" at 11. With a null theme font and no text size given, the record
    /// ends with null and 0, so code that reads it must cope with both.
    /// </summary>
    [Fact]
    public void ButtonRecordsKeepTheirOwnFontAndSizeOrTakeTheTheme()
    {
        var theme = new FlexibleWindowHorizontalButtonSettings { font = "theme.ttf", textSize = 11 };
        var own = new FlexibleButtonData { Font = "own.ttf", TextSize = 20 };
        var plain = new FlexibleButtonData();
        own.ApplyTheme(theme);
        plain.ApplyTheme(theme);
        Assert.Equal(("own.ttf", 20f), (own.Font, own.TextSize));
        Assert.Equal(("theme.ttf", 11f), (plain.Font, plain.TextSize));
        var none = new FlexibleButtonData();
        none.ApplyTheme(new FlexibleWindowHorizontalButtonSettings { font = null });
        Assert.Equal((null, 0f), (none.Font, none.TextSize));
    }

    /// <summary>
    /// Clear disables the button components instead of destroying them, and the next configuration
    /// fills them from the front of the list.
    /// </summary>
    [Fact]
    public void PooledButtonsAreReusedInOrderAfterClear()
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            var clicks = new List<string>();
            var a = new FlexibleButtonData("A", () => clicks.Add("A"), true);
            var b = new FlexibleButtonData("B", null, false);
            dialog.ConfigureFlexibleButton(new[] { a, b });
            var first = a.Component;
            dialog.Clear();
            Assert.All(dialog.horizontalButtonData, x => Assert.False(x.Enabled));
            var c = new FlexibleButtonData("C", () => clicks.Add("C"), true);
            dialog.ConfigureFlexibleButton(new[] { c });
            // C gets the component that A had, and the count stays at 2 because the second one
            // waits disabled in the pool.
            Assert.Same(first, c.Component);
            Assert.Equal(2, dialog.horizontalButtonData.Count);
            c.Component!.OnClick();
            b.Component!.OnClick(); // no handler: ignored
            // A's component now carries C's handler; an "A" in the list would mean that the old
            // handler had outlived the reuse.
            Assert.Equal(new[] { "C" }, clicks);
        }
    }

    /// <summary>
    /// A kind without a template gives null and a log line and adds no element. A request for a
    /// base type is answered by the first theme entry that derives from it, so removing that entry
    /// makes the next match answer.
    /// </summary>
    [Fact]
    public void ElementLookupLogsMissingKindsAndMatchesDirectBaseTypesInThemeOrder()
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            var lines = new List<string>();
            // The log event is static, so the handler has to come off in the finally block or it
            // would go on collecting lines from later tests. Subtracting works because two
            // delegates made from the same list and method compare equal.
            Log.Line += lines.Add;
            try
            {
                ui.Lua.flexibleWindowSettings.elementTemplates.RemoveAll(t => t.ElementType == typeof(FlexibleToggle));
                Assert.Null(dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings()));
                Assert.Contains("Null: FlexibleToggle", lines);
                Assert.Empty(dialog.IFlexibleData);
            }
            finally { Log.Line -= lines.Add; }
            var panel = dialog.RequestElement<BaseFlexibleGameOver, Kelvorn.Game.Match.UnlimitedMatchScore>(new() { kill = 3, death = 1 });
            Assert.IsType<FlexibleUnlimitedGameOver>(panel);
            ui.Lua.flexibleWindowSettings.elementTemplates.RemoveAll(t => t.ElementType == typeof(FlexibleUnlimitedGameOver));
            Assert.IsType<KelvornFlexibleGameOver>(dialog.RequestElement<BaseFlexibleGameOver, Kelvorn.Game.Match.UnlimitedMatchScore>(new()));
        }
    }

    /// <summary>
    /// Uses its own text table, with a136 as the title and a135 as the body, so the expected
    /// strings do not depend on the game's translations.
    /// </summary>
    [Fact]
    public void ThePrivacyNoticeShowsItsTextsAndItsButtonOpensThePolicy()
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            var old = Kelvorn.Game.Core.TranslateHandler.Store;
            var texts = new Kelvorn.Game.Core.LocalizationStore();
            texts.SetTable(Kelvorn.Game.Core.Language.English, new Dictionary<string, string> { ["a136"] = "Privacy", ["a135"] = "How we keep your data." });
            Kelvorn.Game.Core.TranslateHandler.Store = texts;
            var opened = new List<string>();
            // Replaces the opener so that the address is recorded and no browser starts; returning
            // true reports success.
            ui.Host.App.UrlOpener = url => { opened.Add(url); return true; };
            try
            {
                bool closed = false;
                Assert.True(Kelvorn.Game.Core.GameUtils.OpenPrivacyPolicy(() => closed = true));
                ui.Fade();
                Assert.True(dialog.IsOpenned);
                Assert.Equal(("Privacy", "How we keep your data."), (dialog.UI!.tittle_Text!.Text, dialog.textComponent!.text!.Text));
                // The list may also hold disabled pooled buttons, hence the filter on Enabled.
                var check = Assert.Single(dialog.horizontalButtonData, b => b.Enabled);
                Assert.Equal("Check", check.tittle_text!.Text);
                check.OnClick();
                Assert.Equal(new[] { Kelvorn.Game.Core.GameUtils.PrivacyPolicyURL }, opened);
                Assert.True(dialog.IsOpenned); // the link leaves the notice open
                dialog.UI.InputClose();
                ui.Fade();
                Assert.True(closed);
            }
            finally { Kelvorn.Game.Core.TranslateHandler.Store = old; }
        }
    }

    /// <summary>
    /// A disconnect that arrives while another notice is open must not write into the old UI: the
    /// old one is closed and destroyed, and the message appears on a fresh one.
    /// </summary>
    [Fact]
    public void DisconnectOverAnOpenNoticeReplacesItOnANewUi()
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            dialog.OnNotice("Title", "Hello", null, null);
            ui.Fade();
            var oldUi = dialog.UI!;
            // No close handler was passed to OnNotice, which is why there is no close event and
            // the button is hidden.
            Assert.Null(oldUi.OnCloseEvent);
            Assert.False(oldUi.closeButton!.SceneObject.ActiveSelf); // a wait notice has no close button
            bool closed = false;
            dialog.OnDisconnect(42, () => closed = true);
            // Two fades are needed, one for the old notice to go out and one for the new notice to
            // come in.
            ui.Fade();
            ui.Fade();
            Assert.True(oldUi.IsDestroyed);
            Assert.True(dialog.IsOpenned);
            Assert.NotSame(oldUi, dialog.UI);
            Assert.Equal("Disconnected", dialog.UI!.tittle_Text!.Text);
            Assert.Equal("A conexão com o servidor foi encerrada: ID: 42", dialog.textComponent!.text!.Text);
            dialog.UI.InputClose();
            Assert.False(closed); // runs after the fade-out and the disposal
            ui.Fade();
            Assert.True(closed);
            Assert.Null(dialog.UI);
            // The text element is gone: overriding the notice only rebinds the close button (no UI, nothing to do).
            dialog.OverrideNotice("late", null);
        }
    }

    /// <summary>
    /// A wait notice starts without a way out, and the result that arrives later has to replace its
    /// text and supply the close handler.
    /// </summary>
    [Fact]
    public void OverrideNoticeRelaysTheMessageAndMakesTheWaitNoticeClosable()
    {
        var (ui, dialog) = Dialog(50, 0);
        using (ui)
        {
            dialog.OnNetworkRequest(null);
            ui.Fade();
            float before = dialog.UI!.background!.RectTransform.SizeDelta.Y;
            // Twelve copies of 21 characters with 11 spaces make 263 characters, enough to wrap
            // onto more lines and force a taller background. The handler passed here closes the
            // dialog itself.
            dialog.OverrideNotice(string.Join(" ", Enumerable.Repeat("a long result message", 12)), () => dialog.ExternalClose(null));
            // The new height is computed with the frame, so comparing sizes before this step would
            // still see the old one.
            ui.Frame();
            Assert.True(dialog.UI.background.RectTransform.SizeDelta.Y > before);
            Assert.True(dialog.UI.closeButton!.SceneObject.ActiveSelf);
            dialog.UI.InputClose();
            ui.Fade();
            Assert.Null(dialog.UI);
        }
    }

    /// <summary>
    /// Taps the same spot in four states of the dialog and counts how many taps reach a button
    /// placed underneath.
    /// </summary>
    [Fact]
    public void TheOpenDialogBlocksTouchesToWhatLiesBelowAndOnlyWhileOpen()
    {
        var (ui, dialog) = Dialog(50, 5);
        using (ui)
        {
            int clicks = 0;
            var below = UiBuild.At(UiBuild.Node("Below", ui.Canvas.RectTransform), Vector2.Zero, new Vector2(60, 60), null, Vector2.Zero);
            UiBuild.Button(below, "", 10, UiBuild.ButtonColor).button.OnClick.AddListener(() => clicks++);
            // Places the button before its siblings, so that what comes after it in the canvas
            // lies on top.
            below.SetAsFirstSibling();
            void Tap()
            {
                // The fixture's screen is 600 high, so the point lies 30 units from the left and
                // bottom edges, inside the 60 x 60 button.
                var at = new Vector2(30, 600 - 30); // screen coordinates, origin top-left
                ui.Ui.Events.Process(new[] { new Kelvorn.Engine.Input.Touch(0, at, Kelvorn.Engine.Input.TouchPhase.Began) });
                ui.Ui.Events.Process(new[] { new Kelvorn.Engine.Input.Touch(0, at, Kelvorn.Engine.Input.TouchPhase.Ended) });
            }
            // No frame has been stepped yet, so the rectangles that the first tap is tested
            // against have to be laid out by hand.
            ui.Ui.RebuildLayouts();
            Tap();                       // built, not open: raycasts are off
            dialog.Configure(275);
            dialog.ExternalOpen(null);
            ui.Fade();
            Tap();                       // open: blocked
            dialog.ExternalClose(null);
            Tap();                       // closing: raycasts off again
            ui.Fade();
            Tap();                       // gone
            // Of the four taps, the one on the open dialog is missing.
            Assert.Equal(3, clicks);
        }
    }
}
