/*
 * Turns drags, wheel turns and unit moves into a distance and a frame count, which Step spends
 * frame by frame by passing a shift to the boxes. Initialize gathers the boxes from the direct
 * children, derives the geometry from the root rectangle, links the boxes in a ring and has them
 * fill themselves; until it has run, Step does nothing. Configure only stores the list, so
 * Initialize or Reset must follow before the boxes show it. The boxes write back the two disabled
 * counts, which Step checks to hold a linear list at its ends.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Circular;

/// <summary>
/// A list of a few boxes showing an unbounded cycle of contents: the boxes slide along one axis (drag
/// with inertia, wheel or buttons), bend along a cosine curve and grow towards the centre; a circular
/// list wraps its contents, a linear one stops at its ends.
/// </summary>
public abstract class ListPositionCtrl<T> : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const int FastDragFrames = 14;
    public const float FastDragFactor = 5;

    public ListType listType = ListType.Circular;
    public ControlMode controlMode = ControlMode.Drag;
    public bool alignMiddle;
    public Direction direction = Direction.Vertical;
    public int centeredContentID;
    public readonly ListBoxClickEvent onBoxClick = new();
    public List<Button> controlButtons = new();
    public float boxGapFactor = 2;
    public int boxSlidingFrames = 35;
    public float boxSlidingSpeedFactor = 0.2f;
    public float listCurvature = 0.3f;
    public float positionAdjust = -0.7f;
    public float centerBoxScaleRatio = 0.32f;
    public bool IsDraggable = true;

    public List<T> elementData = new();
    public readonly List<ListBox<T>> listBoxes = new();
    public Vector2 canvasMaxPos_L;
    public Vector2 unitPos_L;
    public Vector2 lowerBoundPos_L;
    public Vector2 upperBoundPos_L;

    private Vector2 _startInputPos_L, _lastInputPos_L, _deltaInputPos_L;
    private int _numOfInputFrames;
    private int _slidingFramesLeft;
    /// <summary>
    /// The shift applied in one frame; _slidingDistanceLeft holds what remains of the whole move.
    /// </summary>
    private Vector2 _slidingDistance;
    private Vector2 _slidingDistanceLeft;
    private bool _needToAlignToCenter;

    /// <summary>
    /// The boxes change these two counts as they hide and show; SetUpBoxes sets them back to zero.
    /// </summary>
    public int numOfUpperDisabledBoxes;
    public int numOfLowerDisabledBoxes;
    private int _maxNumOfDisabledBoxes;

    public bool Initialized { get; private set; }

    public int SlidingFramesLeft => _slidingFramesLeft;

    public Vector2 SlidingDistanceLeft => _slidingDistanceLeft;

    public bool NeedToAlignToCenter => _needToAlignToCenter;

    private bool Vertical => direction == Direction.Vertical;

    public void Configure(List<T> data) => elementData = data;

    public void Initialize()
    {
        listBoxes.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var box = Transform.GetChild(i).SceneObject.GetComponent<ListBox<T>>();
            if (box != null) listBoxes.Add(box);
        }
        int n = listBoxes.Count;
        int h = n / 2;
        var canvasRect = (Transform.Root as RectTransform)?.Rect ?? default;
        // A root 800 high gives a half of 400 and, at boxGapFactor 2, a unit of 200; five boxes
        // then get vertical bounds of -600 and 600, four get -500 and 500.
        canvasMaxPos_L = new Vector2(canvasRect.Width / 2, canvasRect.Height / 2);
        unitPos_L = canvasMaxPos_L / boxGapFactor;
        lowerBoundPos_L = unitPos_L * (-h - 1);
        upperBoundPos_L = unitPos_L * (h + 1);
        if (n % 2 == 0)
        {
            lowerBoundPos_L += unitPos_L / 2;
            upperBoundPos_L -= unitPos_L / 2;
        }
        if (controlMode is ControlMode.Drag or ControlMode.MouseWheel)
            foreach (var b in controlButtons) b.SceneObject.SetActive(false);
        for (int i = 0; i < n; i++)
        {
            listBoxes[i].listBoxID = i;
            // Adding n keeps the remainder from going negative: box 0 of five gets box 4 as its
            // neighbour, closing the ring.
            listBoxes[i].lastListBox = listBoxes[(i - 1 + n) % n];
            listBoxes[i].nextListBox = listBoxes[(i + 1) % n];
        }
        // With five boxes, two hidden before the first content mean that the centre box shows that
        // content, so the list is at its end.
        _maxNumOfDisabledBoxes = h;
        SetUpBoxes();
        Initialized = true;
    }

    private void SetUpBoxes()
    {
        // Zeroed before the loop, because box.Initialize raises these counts for the boxes it
        // hides.
        numOfUpperDisabledBoxes = 0;
        numOfLowerDisabledBoxes = 0;
        foreach (var box in listBoxes) box.Initialize(this, elementData);
    }

    /// <summary>Sets the list up the first time; afterwards every box takes its position and content again.</summary>
    public void Reset()
    {
        if (!Initialized)
        {
            Initialize();
            return;
        }
        // Ends the running slide, which would otherwise carry the newly placed boxes away; the
        // gathered boxes and the geometry stay as Initialize left them.
        _slidingFramesLeft = 0;
        _needToAlignToCenter = false;
        SetUpBoxes();
    }

    /// <summary>
    /// Hidden boxes count here, unlike in DistanceToCenter. On a tie the earlier box wins; without
    /// boxes the result is null.
    /// </summary>
    public ListBox<T>? GetCenteredBox()
    {
        ListBox<T>? best = null;
        float bestDistance = float.MaxValue;
        foreach (var box in listBoxes)
        {
            float d = MathF.Abs(Vertical ? box.Position.Y : box.Position.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = box;
            }
        }
        return best;
    }

    public int GetCenteredContentID() => GetCenteredBox()?.GetContentID() ?? 0;

    /// <summary>Called with the centred content whenever a box takes new content.</summary>
    public virtual void OnSelect(int index) { }

    public void SetAlpha(float amount)
    {
        foreach (var box in listBoxes) box.SetAlpha(amount);
    }

    /// <summary>
    /// Moves add up while a slide runs: with 50 left, another unit of 200 makes 250, and the frame
    /// count starts afresh. Once a slide has ended, its old remainder is dropped.
    /// </summary>
    private void AddMove(Vector2 distance)
    {
        _slidingDistanceLeft = _slidingFramesLeft > 0 ? _slidingDistanceLeft + distance : distance;
        _slidingFramesLeft = boxSlidingFrames;
    }

    public void MoveOneUnitUp() => AddMove(unitPos_L);

    public void MoveOneUnitDown() => AddMove(-unitPos_L);

    public void SetUnitMove(int unit) => AddMove(unitPos_L * unit);

    /// <summary>
    /// Replaces the running slide instead of adding to it, since the distance is measured from
    /// where the boxes are now.
    /// </summary>
    public void SetSlidingToCenter()
    {
        _slidingDistanceLeft = DistanceToCenter();
        _slidingFramesLeft = boxSlidingFrames;
    }

    /// <summary>Minus the position, along the axis, of the visible box nearest to the centre.</summary>
    public Vector2 DistanceToCenter()
    {
        ListBox<T>? best = null;
        float bestDistance = float.MaxValue;
        foreach (var box in listBoxes)
        {
            // A hidden box stands for no content, so skipping it makes a linear list settle on a
            // real entry.
            if (!box.IsVisible) continue;
            float d = MathF.Abs(Vertical ? box.Position.Y : box.Position.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = box;
            }
        }
        if (best == null) return Vector2.Zero;
        return Vertical ? new Vector2(0, -best.Position.Y) : new Vector2(-best.Position.X, 0);
    }

    // ---- input ----

    private Vector2 ToCanvas(Vector2 screen)
    {
        float scale = Transform.Root.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        if (scale <= 0) scale = 1;
        // Y is negated to match the list's axis, where a greater Y is nearer the upper end.
        // Dividing by the canvas scale turns a drag of 100 pixels at scale 2 into 50 units.
        return new Vector2(screen.X, -screen.Y) / scale;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (IsDraggable && controlMode == ControlMode.Drag) BeginDrag(ToCanvas(data.Position));
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsDraggable && controlMode == ControlMode.Drag) DragTo(ToCanvas(data.Position));
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (IsDraggable && controlMode == ControlMode.Drag) EndDrag(ToCanvas(data.Position));
    }

    public void OnScroll(PointerEventData data)
    {
        if (IsDraggable && controlMode == ControlMode.MouseWheel) Scroll(data.ScrollDelta);
    }

    /// <summary>Drag start at a point in canvas units: the sliding stops.</summary>
    public void BeginDrag(Vector2 position)
    {
        _numOfInputFrames = 0;
        _startInputPos_L = position;
        _lastInputPos_L = position;
        _slidingFramesLeft = 0;
    }

    /// <summary>A drag event: the boxes follow the pointer exactly on the next step.</summary>
    public void DragTo(Vector2 position)
    {
        _numOfInputFrames++;
        _deltaInputPos_L = position - _lastInputPos_L;
        _lastInputPos_L = position;
        _slidingDistanceLeft = _deltaInputPos_L;
        // With a single frame left, Step takes its last-frame path and applies the whole delta
        // without easing.
        _slidingFramesLeft = 1;
    }

    /// <summary>Drag end: a short, long drag is fast and slides further and longer.</summary>
    public void EndDrag(Vector2 position)
    {
        var moved = position - _startInputPos_L;
        float along = Vertical ? MathF.Abs(moved.Y) : MathF.Abs(moved.X);
        float half = Vertical ? canvasMaxPos_L.Y : canvasMaxPos_L.X;
        // With a half of 400, a fast drag covers more than about 267 units along the axis in at
        // most 14 drag events.
        bool fast = _numOfInputFrames <= FastDragFrames && along > half * 2 / 3;
        // The last drag delta stands for the speed: a delta of 10 slides the list by 10, or by 50
        // when fast.
        _slidingDistanceLeft = _deltaInputPos_L * (fast ? FastDragFactor : 1);
        if (alignMiddle)
        {
            // Integer division: the default 35 frames give 17 when fast and 8 otherwise. The flag
            // below then makes Step follow with a second slide to the centre.
            _slidingFramesLeft = boxSlidingFrames / (fast ? 2 : 4);
            _needToAlignToCenter = true;
        }
        else _slidingFramesLeft = boxSlidingFrames * (fast ? 2 : 1);
    }

    /// <summary>The wheel's vertical delta moves one unit; horizontal lists take it reversed.</summary>
    public void Scroll(float delta)
    {
        if (delta == 0) return;
        bool up = Vertical ? delta > 0 : delta < 0;
        if (up) MoveOneUnitUp();
        else MoveOneUnitDown();
    }

    protected override void Update() => Step();

    /// <summary>One frame of sliding.</summary>
    public void Step()
    {
        if (!Initialized || _slidingFramesLeft <= 0) return;
        if (listType == ListType.Linear)
        {
            // Upper means before the first content. With that side full, moving down, or right in
            // a horizontal list, would bring an empty place to the centre, so the move is replaced
            // by the way back to the nearest visible box.
            bool upperFull = numOfUpperDisabledBoxes >= _maxNumOfDisabledBoxes;
            bool lowerFull = numOfLowerDisabledBoxes >= _maxNumOfDisabledBoxes;
            if (Vertical)
            {
                if ((upperFull && _slidingDistanceLeft.Y < 0) || (lowerFull && _slidingDistanceLeft.Y > 0))
                {
                    _slidingDistanceLeft.Y = DistanceToCenter().Y;
                    // A drag leaves one frame, which would apply the way back in a single jump; a
                    // full frame count eases it.
                    if (_slidingFramesLeft == 1) _slidingFramesLeft = boxSlidingFrames;
                }
            }
            else if ((upperFull && _slidingDistanceLeft.X > 0) || (lowerFull && _slidingDistanceLeft.X < 0))
                _slidingDistanceLeft.X = DistanceToCenter().X;
        }
        _slidingFramesLeft--;
        // Takes a fixed share of the remainder per frame: at 0.2, 200 left gives 40, then 32 of
        // the remaining 160. The last frame takes whatever is left, so the move ends exactly on
        // its distance.
        if (_slidingFramesLeft > 0) _slidingDistance = _slidingDistanceLeft * Math.Clamp(boxSlidingSpeedFactor, 0, 1);
        else if (_needToAlignToCenter)
        {
            // Cleared first, so the centring slide started here ends normally instead of starting
            // another.
            _needToAlignToCenter = false;
            _slidingDistanceLeft = DistanceToCenter();
            _slidingFramesLeft = boxSlidingFrames;
        }
        else _slidingDistance = _slidingDistanceLeft;
        // Hidden boxes are moved too; otherwise they could not wrap round and show again.
        foreach (var box in listBoxes) box.UpdatePosition(_slidingDistance);
        _slidingDistanceLeft -= _slidingDistance;
    }
}
