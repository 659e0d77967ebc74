/*
 * Checks the palette that gives each tone material a row of slot colours. BeginFrame opens a
 * frame, RowOf finds or writes the row for a material, and TakeDirty hands out the range of rows
 * written since it was last called. A row handed out in the current frame must keep its colours
 * until the next BeginFrame, while rows unused in a frame may be taken for other colours. The
 * tests use the palette alone, without a host.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Tests.Rendering;

public sealed class TonePaletteTests
{
    private static Material Paint(params Color[] slots) => ToneMask.CreateMaterial(slots);

    /// <summary>
    /// Reads a whole row, so a test can also check the slots that should be empty.
    /// </summary>
    private static Color[] RowColors(TonePalette p, int row) => Enumerable.Range(0, ToneMask.SlotCount).Select(s => p.ColorAt(row, s)).ToArray();

    [Fact]
    public void EqualColourSetsShareARowAndEachRowHoldsItsMaterialsSlots()
    {
        var p = new TonePalette();
        p.BeginFrame();
        var a = Paint(Color.Red, Color.Green);
        // A different material object with the same colours: rows are shared by content, not by
        // identity.
        var sameAsA = Paint(Color.Red, Color.Green);
        var b = Paint(Color.Blue);
        int ra = p.RowOf(a), rSame = p.RowOf(sameAsA), rb = p.RowOf(b);

        Assert.Equal(ra, rSame);
        Assert.NotEqual(ra, rb);
        Assert.Equal(2, p.RowsUsedThisFrame);
        Assert.Equal(Color.Green, p.ColorAt(ra, 1));
        Assert.Equal(Color.White, p.ColorAt(ra, 2)); // CreateMaterial fills the rest with white
        Assert.Equal(Color.Blue, p.ColorAt(rb, 0));

        // A material that names only some slots leaves the others transparent black.
        var partial = new Material(ToneMaskShader.Source);
        partial.SetColor("_C3", Color.Yellow);
        partial.SetColor("_C30", Color.Red); // not a slot
        partial.SetFloat("_C1", 0.5f);       // not a colour
        // Only _C3 counts here: _C30 is past the last slot, 15, and _C1 was set as a float, so
        // slot 1 stays clear.
        var row = RowColors(p, p.RowOf(partial));
        Assert.Equal(Color.Yellow, row[3]);
        Assert.All(row.Where((_, i) => i != 3), c => Assert.Equal(Color.Clear, c));
    }

    [Fact]
    public void ChangingAColourMovesOnlyThatMaterialAndLeavesRowsDrawnThisFrameIntact()
    {
        var p = new TonePalette();
        p.BeginFrame();
        var shared = Paint(Color.Red);
        var copy = shared.Copy();
        int before = p.RowOf(shared);
        // The copy has equal colours, so for now both materials use one row.
        Assert.Equal(before, p.RowOf(copy));

        copy.SetColor(ToneMask.SlotName(0), Color.Blue);
        int after = p.RowOf(copy);
        Assert.NotEqual(before, after);
        // The shared row may already be used by something drawn this frame, so the changed copy
        // gets another row and the old one is not overwritten.
        Assert.Equal(Color.Red, p.ColorAt(before, 0));
        Assert.Equal(Color.Blue, p.ColorAt(after, 0));
        Assert.Equal(before, p.RowOf(shared));

        // A change that touches no colour keeps the row.
        copy.SetFloat("_Glow", 1);
        Assert.Equal(after, p.RowOf(copy));
    }

    [Fact]
    public void RowsUnusedInAFrameAreTakenBackAndTheirFormerOwnersGetARightRowAgain()
    {
        // Two rows that cannot grow, for three materials, so taking back an unused row is the only
        // way to serve the third.
        var p = new TonePalette(initialRows: 2, maxRows: 2);
        var a = Paint(Color.Red);
        var b = Paint(Color.Green);
        var c = Paint(Color.Blue);
        p.BeginFrame();
        p.RowOf(a);
        p.RowOf(b);

        p.BeginFrame();
        // Asking for b first marks its row as used in this frame, which leaves a's row as the only
        // one free to take.
        int rb = p.RowOf(b);
        int rc = p.RowOf(c); // takes a's row back
        Assert.NotEqual(rb, rc);
        Assert.Equal(Color.Blue, p.ColorAt(rc, 0));
        Assert.Equal(2, p.Capacity);
        Assert.Equal(-1, p.RowOf(a)); // both rows are in use this frame and the palette may not grow

        p.BeginFrame();
        int ra = p.RowOf(a);
        Assert.True(ra >= 0);
        Assert.Equal(Color.Red, p.ColorAt(ra, 0));
        // The palette may have given a either row, so c is looked up again: wherever it ends up,
        // its colour must be right.
        Assert.Equal(Color.Blue, p.ColorAt(p.RowOf(c), 0));
    }

    [Fact]
    public void GrowsWhenEveryRowIsInUseAndKeepsTheRowsItHad()
    {
        var p = new TonePalette(initialRows: 2, maxRows: 8);
        p.BeginFrame();
        var materials = Enumerable.Range(0, 5).Select(i => Paint(Color.FromBytes((byte)(i * 40), 0, 0))).ToArray();
        var rows = materials.Select(p.RowOf).ToArray();

        Assert.Equal(8, p.Capacity);
        // Capacity doubles when full: the third material takes it from 2 to 4 and the fifth from 4
        // to 8, which is two growths.
        Assert.Equal(2, p.Generation);
        Assert.Equal(5, rows.Distinct().Count());
        // The first rows were written before the growth, so this shows that their colours were
        // carried over.
        for (int i = 0; i < 5; i++) Assert.Equal(materials[i].GetColor("_C0"), p.ColorAt(rows[i], 0));
    }

    [Fact]
    public void ReportsWrittenRowsOnceAsOneRange()
    {
        var p = new TonePalette();
        p.BeginFrame();
        var a = Paint(Color.Red);
        p.RowOf(a);
        p.RowOf(Paint(Color.Green));
        Assert.True(p.TakeDirty(out int first, out int count));
        Assert.Equal((0, 2), (first, count));

        p.BeginFrame();
        p.RowOf(a);
        // A new material with colours that already have a row causes no write, so nothing is
        // dirty.
        p.RowOf(Paint(Color.Red));
        Assert.False(p.TakeDirty(out _, out _));
    }

    [Fact]
    public void ColourChangesOfLastFramesMaterialsAreWrittenBeforeDrawing()
    {
        var p = new TonePalette();
        var drawn = Paint(Color.Red);
        var notDrawn = Paint(Color.Green);
        p.BeginFrame();
        p.RowOf(drawn);
        // Clears the dirty range, so that only what the refresh writes is reported later.
        p.TakeDirty(out _, out _);

        drawn.SetColor(ToneMask.SlotName(0), Color.Blue);
        notDrawn.SetColor(ToneMask.SlotName(0), Color.Blue);
        p.BeginFrame();
        // Looks again at the materials drawn in the previous frame and writes rows for changed
        // colours before any drawing. The count of 1 below shows that notDrawn, never given a row,
        // is passed over.
        p.RefreshPrevious();
        Assert.True(p.TakeDirty(out int first, out int count));
        Assert.Equal(1, count);
        Assert.Equal(Color.Blue, p.ColorAt(first, 0));
        Assert.Equal(first, p.RowOf(drawn));
        // Drawing after the refresh finds the row ready and writes nothing more.
        Assert.False(p.TakeDirty(out _, out _));

        // A material refreshed but not drawn is not carried into the next frame's refresh.
        p.BeginFrame();
        p.RefreshPrevious();
        // Its last draw is now a frame back and it was only refreshed in this one, so the next
        // refresh must not pick up this change.
        drawn.SetColor(ToneMask.SlotName(0), Color.Yellow);
        p.BeginFrame();
        p.RefreshPrevious();
        Assert.False(p.TakeDirty(out _, out _));
    }
}
