/*
 * Tests the sliding list control through a list of plain integers, and the character picker built
 * on the same idea. List creates boxes under a stretched root, configures contents 0 to n - 1 and
 * initialises the control, so a content equals its own ID. The tests then drag, scroll or move the
 * list, advance it by hand with Step, and compare what the boxes show, where they stand and which
 * content is centred. Shown reads the boxes in their creation order, not from top to bottom, which
 * matters once a box has wrapped round.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Circular;

namespace Kelvorn.Game.Tests.UI;

/// <summary>
/// Keeps what the list last gave it, so that a test can read content and alpha without any
/// graphics.
/// </summary>
public class NumberBox : ListBox<int>
{
    /// <summary>
    /// Contents start at 0, so -1 means that no content has reached this box yet.
    /// </summary>
    public int shown = -1;
    public float alpha = 1;

    protected override void UpdateDisplayContent(int content, int boxId) => shown = content;

    public override void SetAlpha(float amount) => alpha = amount;
}

/// <summary>
/// Collects the reported selections in order, including repeated ones.
/// </summary>
public class NumberList : ListPositionCtrl<int>
{
    public readonly List<int> selected = new();

    public override void OnSelect(int index) => selected.Add(index);
}

public class CircularListTests
{
    /// <summary>A list of n boxes on an 800 x 600 canvas (unit 200 x 150 with the gap factor 2).</summary>
    private static NumberList List(GameUiFixture ui, int boxes, int contents, ListType type = ListType.Circular, Direction direction = Direction.Vertical)
    {
        var root = UiBuild.Stretch(UiBuild.Node("List", ui.Canvas.Transform));
        var list = root.SceneObject.AddComponent<NumberList>();
        // The boxes are in place as children, and the type, direction and contents are set, before
        // Initialize runs; the positions and the first contents depend on them.
        for (int i = 0; i < boxes; i++) UiBuild.Node("Box" + i, root).SceneObject.AddComponent<NumberBox>();
        list.listType = type;
        list.direction = direction;
        list.Configure(Enumerable.Range(0, contents).ToList());
        list.Initialize();
        return list;
    }

    private static int[] Shown(NumberList list) => list.listBoxes.Select(b => ((NumberBox)b).shown).ToArray();

    [Fact]
    public void BoxesAroundTheCentredContentWrapOrHideAtTheEnds()
    {
        using var ui = new GameUiFixture();
        var circular = List(ui, 3, 5);
        // The middle box shows content 0. The box above would need content -1, which wraps to 4,
        // and the one below shows 1.
        Assert.Equal(new[] { 4, 0, 1 }, Shown(circular));
        Assert.Equal(new Vector2(200, 150), circular.unitPos_L);
        Assert.Equal(new[] { 150f, 0f, -150f }, circular.listBoxes.Select(b => b.Position.Y));
        Assert.Equal(0, circular.GetCenteredContentID());
        // The centre box is the largest: 1.32 times its own scale.
        Assert.Equal(1.32f, circular.listBoxes[1].Transform.LocalScale.X, 3);

        var linear = List(ui, 3, 5, ListType.Linear);
        // A linear list does not wrap: content -1 does not exist, so the top box is hidden and
        // counted as one disabled upper box.
        Assert.False(linear.listBoxes[0].IsVisible);
        Assert.Equal((1, 0), (linear.numOfUpperDisabledBoxes, linear.numOfLowerDisabledBoxes));

        // Centred on the second content, the box hidden before shows again after a reset.
        linear.centeredContentID = 1;
        linear.Reset();
        Assert.True(linear.listBoxes[0].IsVisible && linear.listBoxes[0].SceneObject.ActiveSelf);
        Assert.Equal(new[] { 0, 1, 2 }, Shown(linear));
        Assert.Equal((0, 0), (linear.numOfUpperDisabledBoxes, linear.numOfLowerDisabledBoxes));
    }

    [Fact]
    public void AnEvenNumberOfBoxesSitsHalfAUnitOffTheCentreLines()
    {
        using var ui = new GameUiFixture();
        var list = List(ui, 4, 6);
        // With four boxes the outer ones sit 1.5 units from the centre, 1.5 * 150 = 225, and the
        // bounds lie one whole unit further out at 375.
        Assert.Equal(-375, list.lowerBoundPos_L.Y, 3); // 150 × -3 + 75
        Assert.Equal(375, list.upperBoundPos_L.Y, 3);
        Assert.Equal(new[] { 225f, 75f, -75f, -225f }, list.listBoxes.Select(b => b.Position.Y));
    }

    /// <summary>
    /// The base is 35 frames and the last delta. Dragging 250 in 10 frames gives a delta of 25, so
    /// the fast case slides on with 25 * 5 = 125. The snap cases cut fractions off: 35 / 2 gives 17
    /// and 35 / 4 gives 8.
    /// </summary>
    [Theory]
    [InlineData(10, 250f, false, 70, 5f, false)]  // fast: five times the last delta, twice the frames
    [InlineData(10, 250f, true, 17, 5f, true)]    // fast with the snap: half the frames, then a snap
    [InlineData(10, 150f, true, 8, 1f, true)]     // slow with the snap: a quarter of the frames
    [InlineData(10, 150f, false, 35, 1f, false)]
    [InlineData(15, 400f, false, 35, 1f, false)]  // 15 input frames are never fast
    public void DragEndsAreClassifiedByFramesAndDistance(int frames, float distance, bool alignMiddle, int framesLeft, float factor, bool snap)
    {
        using var ui = new GameUiFixture();
        var list = List(ui, 3, 5);
        list.alignMiddle = alignMiddle;
        list.BeginDrag(Vector2.Zero);
        float step = distance / frames;
        // The pointer positions add up, so each call moves the list by one step and the last one
        // already reaches the full distance. EndDrag repeats that point, and the expected slide
        // still builds on the last step.
        for (int i = 1; i <= frames; i++) list.DragTo(new Vector2(0, step * i));
        // While the pointer is down, a drag leaves a single frame of movement pending.
        Assert.Equal(1, list.SlidingFramesLeft);
        list.EndDrag(new Vector2(0, distance));
        Assert.Equal(framesLeft, list.SlidingFramesLeft);
        Assert.Equal(step * factor, list.SlidingDistanceLeft.Y, 3);
        Assert.Equal(snap, list.NeedToAlignToCenter);
    }

    /// <summary>
    /// One wheel notch is worth one unit of the list's own axis: 150 vertically, 200 horizontally.
    /// </summary>
    [Theory]
    [InlineData(Direction.Vertical, 1f, 150f)]
    [InlineData(Direction.Vertical, -1f, -150f)]
    [InlineData(Direction.Horizontal, 1f, -200f)] // reversed: a positive delta moves one unit down
    public void TheWheelMovesOneUnit(Direction direction, float delta, float expected)
    {
        using var ui = new GameUiFixture();
        var list = List(ui, 3, 5, direction: direction);
        list.Scroll(delta);
        var left = list.SlidingDistanceLeft;
        Assert.Equal(expected, direction == Direction.Vertical ? left.Y : left.X, 3);
        Assert.Equal(35, list.SlidingFramesLeft);
        // A zero delta must leave the pending slide as it was.
        list.Scroll(0);
        Assert.Equal(35, list.SlidingFramesLeft);
    }

    [Fact]
    public void SlidingOneUnitUpWrapsTheTopBoxToTheBottomWithTheNextContent()
    {
        using var ui = new GameUiFixture();
        var list = List(ui, 3, 5);
        list.MoveOneUnitUp();
        // Forty steps are more than one slide needs, as the zero frames left afterwards confirm.
        for (int i = 0; i < 40; i++) list.Step();
        Assert.Equal(0, list.SlidingFramesLeft);
        Assert.Equal(1, list.GetCenteredContentID());
        // Box 0 went from the top to the bottom and took content 2; the others kept theirs.
        Assert.Equal(new[] { 2, 0, 1 }, Shown(list));
        Assert.Equal(-150, list.listBoxes[0].Position.Y, 1);
        // Asks for at least one report of content 1 and leaves open how often it comes.
        Assert.Contains(1, list.selected);

        // A circular list keeps cycling; four more units bring content 0 back to the centre after 4.
        for (int u = 0; u < 4; u++)
        {
            // Starting from content 1, the four moves centre 2, 3, 4 and then 0 again.
            list.MoveOneUnitUp();
            for (int i = 0; i < 40; i++) list.Step();
        }
        Assert.Equal(0, list.GetCenteredContentID());
    }

    [Fact]
    public void ALinearListStopsAtItsEnd()
    {
        using var ui = new GameUiFixture();
        var list = List(ui, 3, 5, ListType.Linear);
        // Ten moves are twice the number of contents, so the list is pushed against its end
        // several times.
        for (int u = 0; u < 10; u++)
        {
            list.MoveOneUnitDown(); // towards the start: content 0 is already centred
            for (int i = 0; i < 40; i++) list.Step();
        }
        Assert.Equal(0, list.GetCenteredContentID());
        for (int u = 0; u < 10; u++)
        {
            list.MoveOneUnitUp();
            for (int i = 0; i < 40; i++) list.Step();
        }
        Assert.Equal(4, list.GetCenteredContentID());
        // With content 4 centred, the box at -150 would need content 5. Single also makes sure
        // that exactly one box stands there.
        Assert.False(list.listBoxes.Single(b => b.Position.Y < -75).IsVisible); // nothing past the last content
    }

    [Fact]
    public void ThePickerFadesBothImagesOfEveryBox()
    {
        using var ui = new GameUiFixture();
        var root = UiBuild.Stretch(UiBuild.Node("Picker", ui.Canvas.Transform));
        var picker = root.SceneObject.AddComponent<VerticalPicker>();
        // The box and both of its images exist before Init, so the picker can find and fade them.
        var box = UiBuild.Node("Box", root).SceneObject.AddComponent<VerticalPickerTemplate>();
        box.background_image = UiBuild.Panel(UiBuild.Node("Bg", box.Transform), Kelvorn.Engine.Graphics.Color.White);
        box.image_content = UiBuild.Panel(UiBuild.Node("Face", box.Transform), Kelvorn.Engine.Graphics.Color.White);
        var chosen = new List<int>();
        picker.Init(new List<Kelvorn.Game.Fighter.Character> { new(), new() }, chosen.Add);
        picker.Reset();
        picker.SetAlpha(0.5f);
        // Both images start as opaque white, so 0.5 can only come from SetAlpha passing through
        // the box to each image.
        Assert.Equal(0.5f, box.background_image.Color.A);
        Assert.Equal(0.5f, box.image_content.Color.A);
        // The index goes straight to the callback given to Init, here the Add method of the list.
        picker.OnSelect(1);
        Assert.Equal(new[] { 1 }, chosen);
    }
}
