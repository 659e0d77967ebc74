/*
 * Checks a select menu that a picker opens over a pooled grid of cells. Each test calls Setup,
 * opens the picker with a list of ints and the slot template, then reads window sizes, cells and
 * buttons from menu.Grid. Opening and closing are animated, so a test calls Fade or steps frames
 * before it checks what happens at the end of an animation. Settings made on the menu or the
 * picker before Open, such as the presets, automatic close or the hidden back button, apply to a
 * single opening.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Select;

namespace Kelvorn.Game.Tests.UI;

public class NumberSlot : Behaviour, IXXXX<int>, IInjectedObject
{
    public static readonly Template Template = new("Slot", () =>
    {
        var rt = UiBuild.Node("Slot");
        rt.SceneObject.AddComponent<NumberSlot>();
        return rt.SceneObject;
    });

    /// <summary>
    /// Starts at -1, a number that no list in these tests contains, so a slot that Init never
    /// reached can be told from a filled one.
    /// </summary>
    public int value = -1;

    public void Init(int data) => value = data;

    public void InjectOn(Transform target) => Transform.SetParent(target, false);

    public void Dispose() => SceneObject.Destroy(SceneObject);
}

public class NumberPicker : BaseSelectElement<NumberPicker>;

public class PickerTests
{
    /// <summary>
    /// Nothing here hands the menu to the picker, yet Open fills menu.Grid, so the menu has to
    /// exist before a picker opens. The two scroll offsets differ on purpose, (0, -3) in the shared
    /// settings and (0, 12) on the picker, so that an assertion can tell which one was used.
    /// </summary>
    private static (GameUiFixture ui, NumberPicker picker, SelectElementMenu menu) Setup()
    {
        var ui = new GameUiFixture();
        ui.Lua.selectSelementSettings.backgrondPadding = new Vector2(6, 4);
        ui.Lua.selectSelementSettings.scrollOffset = new Vector2(0, -3);
        var menu = new SceneObject("Picker").AddComponent<SelectElementMenu>();
        var picker = new SceneObject("Numbers").AddComponent<NumberPicker>();
        picker.settings = new SelectElementWindowSettings(new WindowSettings(5, 150, 90), new WindowSettings(-5, 240, 180));
        picker.scrollOffset = new Vector2(0, 12);
        return (ui, picker, menu);
    }

    [Theory]
    [InlineData(1, 80f, 220f, false, 80f)]   // max(220, 80 + 80)
    [InlineData(3, 260f, 340f, false, 80f)]  // 3 × 80 + 2 × 10, then + 2 × 40
    [InlineData(5, 440f, 520f, false, 80f)]  // exactly one full row
    [InlineData(7, 440f, 520f, true, 180f)]  // two rows: the many-rows preset, content 2 × (80 + 10)
    public void WindowWidthFollowsTheColumnsUsedAndTheRowsPickThePreset(int count, float gridWidth, float windowWidth, bool manyRows, float contentHeight)
    {
        var (ui, picker, menu) = Setup();
        using (ui)
        {
            picker.Open<NumberSlot, int>(NumberSlot.Template, Enumerable.Range(0, count).ToList(), null, null, null);
            var grid = menu.Grid!;
            var preset = manyRows ? new WindowSettings(-5, 240, 180) : new WindowSettings(5, 150, 90);
            // The shared padding goes on top of the computed window: one cell gives 220 + 6 = 226
            // wide, and seven give 520 + 6 = 526.
            Assert.Equal(new Vector2(windowWidth + 6, preset.backgroundHeight + 4), grid.windowRect!.SizeDelta);
            Assert.Equal(preset.backgroundOffset, grid.windowRect.AnchoredPosition.Y);
            // The scroll area is as wide as the columns used, and 20 higher than its preset when
            // there are several rows.
            Assert.Equal(new Vector2(gridWidth, preset.scrollHeight + (manyRows ? 20 : 0)), grid.scrollRect!.SizeDelta);
            // A single row takes the offset of the shared settings, several rows take the picker's
            // own.
            var offset = manyRows ? new Vector2(0, 12) : new Vector2(0, -3);
            Assert.Equal(grid.windowRect.AnchoredPosition + offset, grid.scrollRect.AnchoredPosition);
            Assert.Equal(contentHeight, grid.groupContent!.SizeDelta.Y);
            Assert.Null(grid.WindowSettings); // the pending presets are used up
            Assert.True(menu.Openned);
        }
    }

    [Fact]
    public void ACloseDisablesCellsAfterItsCallbackAndTheNextOpeningReusesThem()
    {
        var (ui, picker, menu) = Setup();
        using (ui)
        {
            var picked = new List<(int, int)>();
            picker.Open<NumberSlot, int>(NumberSlot.Template, new List<int> { 10, 20 }, (i, v) => picked.Add((i, v)), null, null);
            ui.Fade();
            var cells = menu.Grid!.poolComponents.ToList();
            cells[1].OnClick();
            Assert.Equal(new[] { (1, 20) }, picked);

            // Cannot be a child count, so the assertion below also fails if the close callback
            // never runs.
            int inUseAtCallback = -1;
            menu.Close(() => inUseAtCallback = menu.Grid!.GetChildCount());
            // Openned drops at once, while the cells and the callback wait for the fade to end.
            Assert.False(menu.Openned);
            ui.Fade();
            Assert.Equal(2, inUseAtCallback);
            Assert.Equal(0, menu.Grid!.GetChildCount());

            picker.Open<NumberSlot, int>(NumberSlot.Template, new List<int> { 30 }, (i, v) => picked.Add((i, v)), null, null);
            Assert.Same(cells[0], menu.Grid.poolComponents[0]);
            // One item needs one cell, but the second cell stays in the pool, disabled.
            Assert.Equal(2, menu.Grid.poolComponents.Count);
            cells[0].OnClick();
            Assert.Equal(new[] { (1, 20), (0, 30) }, picked); // one handler, not two
        }
    }

    [Fact]
    public void AutomaticCloseHidesTheBackButtonAndClosesAfterOneSecondForOneRequestOnly()
    {
        var (ui, picker, menu) = Setup();
        using (ui)
        {
            bool closed = false;
            menu.AutomaticClose = true;
            picker.Open<NumberSlot, int>(NumberSlot.Template, new List<int> { 1 }, null, null, () => closed = true);
            Assert.False(menu.Grid!.backButton!.SceneObject.ActiveSelf);
            // Open has already consumed the flag, which is why the second opening below shows its
            // back button again.
            Assert.False(menu.AutomaticClose);
            // The two steps bracket the delay: still open after 55 frames, closed by frame 75.
            ui.Host.StepFrames(55);
            Assert.True(menu.Openned);
            ui.Host.StepFrames(20);
            Assert.True(closed);
            Assert.False(menu.Openned);
            picker.Open<NumberSlot, int>(NumberSlot.Template, new List<int> { 1 }, null, null, null);
            Assert.True(menu.Grid.backButton.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void InjectedButtonsAndAHiddenBackButtonLastForOneOpening()
    {
        var (ui, picker, menu) = Setup();
        using (ui)
        {
            int ads = 0, backs = 0;
            picker.OnInputClose = () => backs++;
            menu.HideBackButton = true;
            picker.Open<NumberSlot, int>(NumberSlot.Template, new List<int> { 1 }, null, null, null);
            Assert.False(menu.Grid!.backButton!.SceneObject.ActiveSelf);
            // Needs an open window, because the button becomes a child of the grid's windowRect.
            menu.InjectButton(null, () => ads++);
            var injected = menu.Grid.injectedButtons.Single();
            Assert.Same(menu.Grid.windowRect, injected.Transform.Parent);
            Assert.Equal(new System.Numerics.Vector2(21, -21), injected.RectTransform.AnchoredPosition);
            injected.OnClick.Invoke();
            Assert.Equal(1, ads);
            menu.Grid.InputBackButton(); // the back action still runs from code
            Assert.Equal(1, backs);
            // Closed while it was still fading in: it finishes opening, then closes.
            ui.Fade();
            ui.Fade();
            // The close removes the injected button, so the next opening starts without it.
            Assert.Empty(menu.Grid.injectedButtons);
            picker.Open<NumberSlot, int>(NumberSlot.Template, new List<int> { 1 }, null, null, null);
            Assert.True(menu.Grid.backButton.SceneObject.ActiveSelf);
        }
    }
}
