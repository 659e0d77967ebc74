/*
 * Tests the elements a dialog can hold: grids, texts, toggles, sliders, selectors, inputs,
 * drop-downs and the game-over panel. Nearly every test gets the dialog from Dialog, fills a
 * settings record and passes it to RequestElement, which returns the matching element. The tests
 * then act on the element as a user would and check the callbacks, or read Height, the value by
 * which an element reports its size. Texts depend on the list width, so those tests configure the
 * dialog and run a frame before measuring.
 */
using System.Numerics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.UI;

public class FlexibleElementTests
{
    /// <summary>
    /// The window is reached through its static Instance once the fixture has added it. The caller
    /// disposes the returned fixture.
    /// </summary>
    private static (GameUiFixture ui, FlexibleWindow dialog) Dialog()
    {
        var ui = new GameUiFixture();
        ui.AddFlexibleWindow();
        return (ui, FlexibleWindow.Instance!);
    }

    [Fact]
    public void AButtonGridReportsRowsTimesCellHeightPlusTheGapsBetweenRows()
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            var settings = new FlexibleGridSettings(100, 2);
            var clicks = new List<string>();
            for (int i = 0; i < 5; i++)
            {
                // The name is a local of the loop body, so each click handler keeps its own text.
                string name = "b" + i;
                settings.Insert(new FlexibleButtonSettings<FlexibleGridButton>(name, null, () => clicks.Add(name)));
            }
            // The fifth button loses its click handler and gets a callback that receives the
            // record itself. This happens before the request, so the element is built from the
            // changed record.
            settings.data[4].OnClickEvent = null;
            settings.data[4].interactable = false;
            settings.data[4].OnCallback = r => clicks.Add("callback " + r.tittle);
            var grid = dialog.RequestElement<FlexibleGrid, FlexibleGridSettings, FlexibleGridButton>(settings)!;
            // The spacing is set before Height is read, because the gaps count: five buttons in
            // two columns make three rows with two gaps, 100.5 + 8 = 108.5.
            grid.gridComponent!.Spacing = new Vector2(4, 4);
            Assert.Equal(108.5f, grid.Height(), 3); // 3 × 33.5 + 2 × 4
            Assert.Equal(5, grid.elementData.Count);
            // The request links both ways: the record's Component is the very element in the grid,
            // which is how the clicks below find their button.
            Assert.Same(grid.GetElement(2), settings.data[2].Component);
            Assert.True(settings.data[4].Component!.button_component!.Interactable); // a callback makes it interactable
            settings.data[1].Component!.OnClick();
            settings.data[4].Component!.OnClick();
            Assert.Equal(new[] { "b1", "callback b4" }, clicks);
            // Reaches the buttons already built, including the fifth, which its callback had made
            // interactable.
            settings.SetInteractive(false);
            Assert.All(grid.elementData, c => Assert.False(c.button_component!.Interactable));
        }
    }

    /// <summary>
    /// Two columns with a gap of 2: three entries need two rows, 2 * 30 + 2 = 62. With the override
    /// the cell is 50 high, so four entries give 2 * 50 + 2 = 102.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0f, 62f)]
    [InlineData(2, 0f, 0f, 30f)]
    [InlineData(0, 0f, 0f, 30f)]   // at least one row
    [InlineData(4, 40f, 50f, 102f)]
    public void AnImageGridReportsAtLeastOneRowOfItsCellHeight(int entries, float overrideX, float overrideY, float expected)
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            var settings = new FlexibleImageGridSettings(2, 30) { OverrideCellSize = new Vector2(overrideX, overrideY) };
            for (int i = 0; i < entries; i++) settings.Register(new FlexibleImageData("x" + i, null));
            var grid = dialog.RequestElement<FlexibleImageGrid, FlexibleImageGridSettings>(settings)!;
            Assert.Equal(expected, grid.Height(), 3);
            // The override replaces the cell size in both directions; a zero override keeps the
            // square cell of 30.
            Assert.Equal(overrideX > 0 ? new Vector2(40, 50) : new Vector2(30, 30), grid.gridComponent!.CellSize);
            Assert.Equal(new Vector2(2, 2), grid.gridComponent.Spacing);
            Assert.Equal(entries, grid.elementData.Count);
        }
    }

    /// <summary>
    /// The ratio is kills divided by kills plus deaths: 3 / (3 + 1) is 75 %, and 1 / (1 + 2) is
    /// shown with two decimals while the graphic keeps the finer value.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "75%", 0.75f)]
    [InlineData(1, 2, "33.33%", 0.33333f)]
    [InlineData(0, 0, "0%", 0f)] // no kill and no death: 0 %, not NaN
    [InlineData(0, 4, "0%", 0f)]
    public void TheGameOverPanelShowsTheKillRatio(int kill, int death, string percent, float fill)
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            // The request names the base panel, and the score type leads to the variant for
            // unlimited matches; the cast fails if another one is built.
            var panel = (FlexibleUnlimitedGameOver)dialog.RequestElement<BaseFlexibleGameOver, UnlimitedMatchScore>(new UnlimitedMatchScore { kill = kill, death = death, experience = 120 })!;
            Assert.Equal(percent, panel.percent_text!.Text);
            Assert.Equal(fill, panel.percent_graphic!.FillAmount, 4);
            Assert.Equal($"Kill\t\t<color=#FFD11B>   {kill}</color>", panel.kill_text!.Text);
            Assert.Equal($"Death\t<color=#FFD11B>   {death}</color>", panel.death_text!.Text);
            Assert.Equal("Experience\t<color=#FFD11B>   120</color>", panel.experience_text!.Text);
        }
    }

    [Fact]
    public void ConfiguringControlsNeverCallsTheirHandlers()
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            var calls = new List<string>();
            var toggle = dialog.RequestElement<FlexibleToggle, ToggleSettings>(new ToggleSettings("t", true, v => calls.Add("toggle " + v)))!;
            Assert.True(toggle.toggle!.IsOn);
            // The first entry in calls must come from this change: had building the toggle with
            // its value of true called the handler, "toggle True" would stand before it.
            toggle.toggle.IsOn = false;
            var slider = dialog.RequestElement<FlexibleSlider, FlexibleSliderSettings>(new FlexibleSliderSettings("s", 0.3f, v => calls.Add("slider " + v)))!;
            Assert.Equal(0.3f, slider.sliderComponent!.Value, 4);
            slider.sliderComponent.Value = 0.6f; // moving reports nothing until released
            // Plays the part of letting go of the handle; the handler then gets the last value,
            // 0.6.
            slider.OnFinishSlider();
            Assert.Equal(new[] { "toggle False", "slider 0.6" }, calls);
        }
    }

    [Fact]
    public void TheNumberSelectorShowsWhatItsHandlerPutsInTheReference()
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            // The count lives with the caller: the handler changes it and writes the new text into
            // the reference, and the selector shows what it finds there.
            int players = 2;
            var numeral = dialog.RequestElement<FlexibleNumeral, FlexibleNumeralSettings>(new FlexibleNumeralSettings("Players", "2", (up, shown) =>
            {
                players += up ? 1 : -1;
                shown.Value = players.ToString();
            }))!;
            Assert.Equal("2", numeral.value_text!.Text);
            Assert.False(numeral.buttons[0].Interactable); // increase disabled until the caller allows it
            numeral.OnClick(true);
            Assert.Equal("3", numeral.value_text.Text);
            var bare = dialog.RequestElement<FlexibleNumeral, FlexibleNumeralSettings>(new FlexibleNumeralSettings("x", "5", null))!;
            bare.OnClick(false);
            // Without a handler nothing fills the reference, so the text ends up empty and the
            // former "5" is not kept.
            Assert.Equal("", bare.value_text!.Text);
            var mode = dialog.RequestElement<FlexibleMode, FlexibleNumeralSettings>(new FlexibleNumeralSettings("Mode", "Duel", (_, r) => r.Value = "ignored"))!;
            mode.OnClick(true);
            // The handler does write "ignored", but unlike the numeral this element does not copy
            // the reference into its text.
            Assert.Equal("Duel", mode.value_text!.Text); // the mode selector's caller sets its text
        }
    }

    [Fact]
    public void InputsAndDropDownsHandTheirValuesToTheRecord()
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            string? finished = null;
            // The arguments are minimum 3, limit 12 and the initial text "ab", which is one
            // character too short on purpose.
            var record = new FlexibleInputSettings("Name", 3, 12, "ab", (text, r) => finished = text + "/" + r.minCharacter) { Height = 46 };
            var input = dialog.RequestElement<FlexibleInput, FlexibleInputSettings>(record)!;
            Assert.Same(input, record.Component);
            Assert.Equal(12, input.inputField!.CharacterLimit);
            Assert.Equal(46, input.Height());
            input.OnFinish(); // shorter than the minimum: only the handler may refuse it
            // The handler receives the short text together with the record, so it can compare the
            // length with minCharacter itself.
            Assert.Equal("ab/3", finished);

            var dropdown = dialog.RequestElement<FlexibleDropdown, FlexibleDropdownSettings>(new FlexibleDropdownSettings("Clan", new List<string> { "b", "c" }, _ => { }))!;
            Assert.Equal(new[] { "b", "c" }, dropdown.dropDown!.Options.Select(o => o.Text));
            // Starts at -1 so that a reported index of 0 can be told apart from a handler that
            // never ran.
            int chosen = -1;
            var template = new FlexibleDropdownSettings("Clan", new List<string> { "z" }, i => chosen = i);
            var second = dialog.RequestElement<FlexibleDropdown, FlexibleDropdownSettings>(template)!;
            second.dropDown!.Value = 0;
            // Reads the current value of the drop-down and passes its index to the record's
            // handler.
            second.GetDropdownValue();
            Assert.Equal(0, chosen);
        }
    }

    [Fact]
    public void TextHeightFollowsTheWrappedTextAtTheListWidth()
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            var text = dialog.RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings("short"))!;
            // The wrapping width comes from the dialog, so it is set and laid out before the first
            // height is taken.
            dialog.Configure(275);
            ui.Frame();
            float one = text.Height();
            text.OverrideText(string.Join(" ", Enumerable.Repeat("word", 60)));
            // No frame runs after OverrideText, so the height must be measured again from the new
            // text at once.
            float many = text.Height();
            Assert.True(many > 3 * one, $"{one} then {many}");
            // The layout element carries the same height, which lets the surrounding list make
            // room for the longer text.
            Assert.Equal(many, text.layoutElement!.MinHeight);
        }
    }

    [Fact]
    public void AlignmentsPlaceOnlyTheCentreAndTheUpperCentre()
    {
        // The three vectors are minimum anchor, maximum anchor and pivot. An alignment without a
        // place of its own, such as BottomRight, gives zeros.
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)), UITools.GetAlign(UIAlignment.MiddleCenter));
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)), UITools.GetAlign(UIAlignment.UpperCenter));
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), UITools.GetAlign(UIAlignment.BottomRight));
    }

    [Fact]
    public void ATextGridTakesTheHeightOfItsRowsOfCells()
    {
        var (ui, dialog) = Dialog();
        using (ui)
        {
            // Five phrases with their own style; the size 11 is checked on the last cell to show
            // that it reaches the texts.
            var phrases = Enumerable.Range(0, 5).Select(i => new FlexibleTextSettings("p" + i, new TextSettings(TextAnchor.MiddleLeft, 11, Kelvorn.Engine.Graphics.Color.Red))).ToList();
            var grid = dialog.RequestElement<FlexibleTextGrid, FlexibleTextGridSettings>(
                new FlexibleTextGridSettings(phrases) { CellSize = new Vector2(80, 32), Spacing = new Vector2(0, 4) })!;
            dialog.Configure(275);
            ui.Frame();
            // 205 units of list width hold two cells of 80 per row: three rows.
            Assert.Equal(3 * 32 + 2 * 4, grid.Height(), 3);
            var cells = grid.SceneObject.GetComponentsInChildren<FlexibleTextGridText>();
            Assert.Equal(5, cells.Length);
            // The last cell holds the last phrase, so the cells follow the order of the list.
            Assert.Equal(("p4", 11f), (cells[4].text!.Text, cells[4].text!.FontSize));
        }
    }
}
