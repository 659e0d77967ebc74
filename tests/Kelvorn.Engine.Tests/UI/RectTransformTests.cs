using System.Numerics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 200 x 100 at (100, 50). Expected: the child's lower-left corner and size in canvas space.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20, 180, 90, 40, 20)]     // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 5, 40, 20, 110, 55, 40, 20)]                // lower-left anchor and pivot
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10, -5, 40, 20, 110, 125, 40, 20)]              // upper-left, the usual list row
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0, 0, 40, 20, 260, 130, 40, 20)]                // upper-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 50, 200, 100)]             // stretched to fill
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -10, 110, 55, 180, 90)]          // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 0, 0, 30, 100, 50, 200, 30)]               // bottom bar, full width
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0, 0, 40, 20, 160, 100, 40, 20)]        // pivot moves the rectangle, not the point
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var parent = ui.AddAt("parent", 100, 50, 200, 100);
        var child = ui.Add("child", parent);
        child.AnchorMin = new Vector2(aminX, aminY);
        child.AnchorMax = new Vector2(amaxX, amaxY);
        child.Pivot = new Vector2(px, py);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sdX, sdY);

        var r = child.WorldRect;
        Assert.Equal(new UiRect(x, y, w, h), r);
    }

    [Fact]
    public void OffsetsAndParentResizeKeepStretchedChildrenInPlace()
    {
        using var ui = new UiFixture();
        var parent = ui.AddAt("parent", 0, 0, 200, 100);
        var child = ui.Add("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new UiRect(10, 20, 160, 75), child.WorldRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), child.OffsetMax);

        // The child follows when the parent grows, without being touched.
        parent.SizeDelta = new Vector2(400, 100);
        Assert.Equal(new UiRect(10, 20, 360, 75), child.WorldRect);

        // Moving the parent moves the child.
        parent.AnchoredPosition = new Vector2(50, 0);
        Assert.Equal(new UiRect(60, 20, 360, 75), child.WorldRect);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(640, 720, 0f, 0.5f)]
    public void ScreenSizeScalingMatchesWidthHeightOrABlend(float sw, float sh, float match, float expected)
    {
        using var ui = new UiFixture(sw, sh);
        ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.ReferenceResolution = new Vector2(1280, 720);
        ui.Canvas.MatchWidthOrHeight = match;
        ui.Layout();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        // The canvas rectangle is the screen in UI units, and screen points map back and forth.
        Assert.Equal(sw / ui.Canvas.ScaleFactor, ui.Root.Rect.Width, 2);
        var p = ui.Canvas.ScreenToCanvas(new Vector2(sw, 0));
        Assert.Equal(new Vector2(sw, sh) / ui.Canvas.ScaleFactor, p);
        Assert.Equal(new Vector2(sw, 0), ui.Canvas.CanvasToScreen(p));
    }

    [Theory]
    [InlineData(true, 130f, 90f)]   // kept where it was on screen: the anchored position moves
    [InlineData(false, 30f, -10f)]  // kept its anchored position: it moves with its new parent
    public void ReparentingKeepsTheWorldOrTheAnchoredPlacementAsAsked(bool worldStays, float x, float y)
    {
        using var ui = new UiFixture();
        var a = ui.Add("a", position: new Vector2(100, 100));
        var b = ui.Add("b", position: new Vector2(0, 0));
        var child = ui.Add("child", a, new Vector2(10, 10), new Vector2(30, -10));
        var before = child.Position;
        child.SetParent(b, worldStays);
        Assert.Equal(new Vector2(x, y), child.AnchoredPosition);
        if (worldStays) Assert.Equal(before, child.Position);
    }
}
