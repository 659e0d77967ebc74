/*
 * Checks how the layout groups, the content size fitter and LayoutRebuilder place and size
 * rectangles. The tests build a small tree, set the sizes it asks for, run ui.Layout() or a forced
 * rebuild, and only then read rectangles, since changes to text or elements do not show until a
 * rebuild. Rectangles are given by their lower-left corner with y pointing up, so rows placed from
 * the top have their offsets subtracted from the top edge. Child makes the sized rows and columns
 * that the group tests share.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Starts at 5 x 5, a size no case expects for a laid-out child, so a matching width or height
    /// must come from the group. The -1 defaults stand for sizes the case does not ask for.
    /// </summary>
    private static RectTransform Child(UiFixture ui, RectTransform parent, float prefW, float prefH, float flexW = -1, float minW = -1)
    {
        var rt = ui.Add("c", parent, new Vector2(5, 5));
        rt.SceneObject.AddComponent(new LayoutElement { PreferredWidth = prefW, PreferredHeight = prefH, FlexibleWidth = flexW, MinWidth = minW });
        return rt;
    }

    // A 300-wide row with padding 10 each side and spacing 5 (270 to share after two gaps).
    // Each case: child preferred widths, flexible widths, min widths, expected x and widths.
    public static IEnumerable<object[]> RowCases()
    {
        // Preferred sizes fit: left aligned, spare space unused.
        yield return new object[] { new float[] { 50, 60, 70 }, new float[] { 0, 0, 0 }, new float[] { 0, 0, 0 }, new float[] { 10, 65, 130 }, new float[] { 50, 60, 70 } };
        // One flexible child takes all the spare space.
        yield return new object[] { new float[] { 50, 60, 70 }, new float[] { 0, 1, 0 }, new float[] { 0, 0, 0 }, new float[] { 10, 65, 220 }, new float[] { 50, 150, 70 } };
        // Flexible shares split the spare space 1:3.
        yield return new object[] { new float[] { 50, 60, 0 }, new float[] { 1, 3, 0 }, new float[] { 0, 0, 0 }, new float[] { 10, 105, 290 }, new float[] { 90, 180, 0 } };
        // Too little room: children shrink from preferred toward minimum together.
        yield return new object[] { new float[] { 200, 200, 70 }, new float[] { 0, 0, 0 }, new float[] { 100, 100, 70 }, new float[] { 10, 115, 220 }, new float[] { 100, 100, 70 } };
    }

    /// <summary>
    /// In the flexible cases the room left after the preferred widths is shared by weight. For 50,
    /// 60, 0 with weights 1 and 3, 270 - 110 = 160 splits into 40 and 120, giving 90 and 180. In
    /// the last case the preferred 470 exceeds 270, which is exactly the sum of the minimums, so
    /// the children end at 100, 100 and 70.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowCases))]
    public void HorizontalGroupSharesWidthByMinPreferredAndFlexible(float[] pref, float[] flex, float[] min, float[] xs, float[] widths)
    {
        using var ui = new UiFixture();
        var row = ui.AddAt("row", 0, 0, 300, 40);
        // Force expand is off; otherwise the first case could not leave its spare space unused.
        var group = row.SceneObject.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new Padding(10, 10, 5, 5), Spacing = 5, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        // Children are placed in the order they are added, so index i matches the expected arrays.
        var kids = pref.Select((p, i) => Child(ui, row, p, 20, flex[i], min[i])).ToArray();
        ui.Layout();
        for (int i = 0; i < kids.Length; i++)
        {
            var r = kids[i].WorldRect;
            Assert.Equal(xs[i], r.X, 3);
            Assert.Equal(widths[i], r.Width, 3);
            Assert.Equal(20, r.Height, 3);
            Assert.Equal(40 - 5 - 20, r.Y, 3); // top padding, upper alignment
        }
        // The preferred width on axis 0 is both paddings, the two gaps of 5 and the preferred
        // widths, whatever the row really measures: the last case wants 500 in a row of 300.
        Assert.Equal(10 + pref.Sum() + 10 + 10, LayoutRebuilder.GetPreferredSize(row, 0), 3);
    }

    [Fact]
    public void VerticalListWithFitterGrowsWithItsRowsAndSkipsInactiveOrIgnored()
    {
        using var ui = new UiFixture();
        var list = ui.Add("list", null, new Vector2(200, 0));
        // Pinned by its upper-left corner to the canvas's, so the list keeps its top at 600 and
        // grows downward.
        list.AnchorMin = list.AnchorMax = list.Pivot = new Vector2(0, 1);
        list.AnchoredPosition = Vector2.Zero;
        list.SceneObject.AddComponent(new VerticalLayoutGroup { Spacing = 4, Padding = new Padding(0, 0, 6, 6), ChildForceExpandHeight = false });
        list.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var a = Child(ui, list, -1, 30);
        var hidden = Child(ui, list, -1, 500);
        // An inactive row must take neither its height nor a gap, so the list measures 96 without
        // it.
        hidden.SceneObject.SetActive(false);
        var b = Child(ui, list, -1, 50);
        var free = Child(ui, list, -1, 80);
        // An ignored child adds no height and keeps the position set by hand below.
        free.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(7, 7);
        ui.Layout();

        Assert.Equal(6 + 30 + 4 + 50 + 6, list.Rect.Height, 3);
        Assert.Equal(new UiRect(0, 600 - 6 - 30, 200, 30), a.WorldRect);
        Assert.Equal(new UiRect(0, 600 - 6 - 30 - 4 - 50, 200, 50), b.WorldRect);
        Assert.Equal(new Vector2(7, 7), free.AnchoredPosition);

        // Turning a row on grows the list at the next rebuild.
        hidden.SceneObject.SetActive(true);
        // Lowered from 500 to 10, so the list grows by that 10 plus one more gap of 4, from 96 to
        // 110.
        hidden.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 10;
        ui.Layout();
        Assert.Equal(6 + 30 + 4 + 10 + 4 + 50 + 6, list.Rect.Height, 3);
    }

    /// <summary>
    /// The free count follows from rounding up: seven cells in 3 columns need 3 rows, and in 2 rows
    /// need 4 columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 4, 2)]   // 4 cells of 80 + 3 gaps of 10 fit in 350
    public void GridPlacesCellsRowByRow(GridConstraint constraint, int count, int children, int expectCols, int expectRows)
    {
        using var ui = new UiFixture();
        var grid = ui.AddAt("grid", 0, 100, 350, 300);
        // The flexible case passes 0, which is raised to 1 here.
        grid.SceneObject.AddComponent(new GridLayoutGroup { CellSize = new Vector2(80, 32), Spacing = new Vector2(10, 6), Constraint = constraint, ConstraintCount = Math.Max(1, count) });
        var cells = Enumerable.Range(0, children).Select(_ => ui.Add("cell", grid)).ToArray();
        ui.Layout();

        // Cells in one column share an x and cells in one row share a y, so distinct values count
        // columns and rows.
        var xs = cells.Select(c => c.WorldRect.X).Distinct().Count();
        var ys = cells.Select(c => c.WorldRect.Y).Distinct().Count();
        Assert.Equal(expectCols, xs);
        Assert.Equal(expectRows, ys);
        Assert.Equal(new UiRect(0, 400 - 32, 80, 32), cells[0].WorldRect);
        Assert.Equal(new UiRect(90, 400 - 32, 80, 32), cells[1].WorldRect);
        // Filling goes row by row, so the cell after a full row opens the second one.
        var second = cells[expectCols];
        Assert.Equal(new UiRect(0, 400 - 32 - 6 - 32, 80, 32), second.WorldRect);
        // Axis 1 is the height: three rows need 3 * 32 + 2 * 6 = 108, even though the grid is 300
        // high.
        Assert.Equal(expectRows * 32 + (expectRows - 1) * 6, LayoutRebuilder.GetPreferredSize(grid, 1), 3);
    }

    [Fact]
    public void ImmediateRebuildMakesSizesReadableAtOnce()
    {
        using var ui = new UiFixture();
        var box = ui.AddAt("box", 0, 0, 100, 10);
        var label = box.SceneObject.AddComponent(new Label { FontSize = 10 });
        box.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        ui.Layout();
        label.Text = string.Join(" ", Enumerable.Repeat("word", 10)); // words of 25 units with their spaces: four to a line of 100, so three lines
        // Setting the text alone resizes nothing; the fitter acts during a rebuild.
        Assert.Equal(10, box.Rect.Height, 3); // not yet rebuilt
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal(30, box.Rect.Height, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangesAForcedRebuildLeftOutAreLaidOutBeforeDrawing(bool wholeCanvas)
    {
        using var ui = new UiFixture();
        Label Fitted(float x)
        {
            var box = ui.AddAt("box", x, 0, 100, 10);
            var label = box.SceneObject.AddComponent(new Label { FontSize = 10 });
            box.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
            return label;
        }
        // The boxes stand side by side under the root, so rebuilding one does not reach the other.
        var a = Fitted(0);
        var b = Fitted(200);
        ui.Layout();
        string threeLines = string.Join(" ", Enumerable.Repeat("word", 10));
        a.Text = threeLines;
        b.Text = threeLines;
        // With one box, b's change is still waiting after this call and must not be forgotten;
        // with the root, both are done and b is changed again below.
        LayoutRebuilder.ForceRebuildLayoutImmediate(wholeCanvas ? ui.Root : a.RectTransform);
        Assert.Equal(30, a.RectTransform.Rect.Height, 3);
        // After the whole canvas, a change made since (twenty words: five lines); after one box, the other box's change from before.
        if (wholeCanvas) b.Text = threeLines + " " + threeLines;
        ui.Layout();
        // Twenty words at four to a line make five lines of 10; ten words make three.
        Assert.Equal(wholeCanvas ? 50 : 30, b.RectTransform.Rect.Height, 3);
    }
}
