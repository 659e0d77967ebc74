/*
 * Keeps one slot of a scrolling list in step with its controller. Initialize takes over the
 * controller's geometry, places the box by its listBoxID and picks its first content;
 * UpdatePosition then shifts it by the distance the controller passes in. When the box crosses an
 * end threshold it jumps to the other end, and TakePrevious or TakeNext derives its content from
 * the neighbour it lands beside. In a linear list, a box with nothing to show there is hidden and
 * counted in the controller, which uses the two counts to stop at the ends.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Circular;

/// <summary>
/// One box of a circular list: slides along the list's axis on a cosine curve, grows towards the centre,
/// and when it slides out at one end reappears at the other with the neighbouring content.
/// </summary>
public abstract class ListBox<T> : Behaviour
{
    /// <summary>
    /// Upper marks a box before the first content, Lower one after the last; the kind tells which
    /// controller count to lower later.
    /// </summary>
    private enum Hidden { No, Upper, Lower }

    public int listBoxID;
    public ListBox<T>? lastListBox;
    public ListBox<T>? nextListBox;
    public Button? button;

    private ListPositionCtrl<T>? _control;
    private List<T> _contents = new();
    private int _contentID;
    private Vector2 _unit, _lower, _upper, _curve;
    private float _adjust;
    private Vector2 _lowerThreshold, _upperThreshold;
    private Vector2 _scale = Vector2.One;
    private Vector2 _position;
    private Hidden _hidden;
    private bool _clickBound;
    private bool _scaleRecorded;

    public Vector2 Position => _position;

    public bool IsVisible => _hidden == Hidden.No;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Shows one content.</summary>
    protected abstract void UpdateDisplayContent(T content, int boxId);

    public abstract void SetAlpha(float amount);

    public void Initialize(ListPositionCtrl<T> control, List<T> contents)
    {
        _control = control;
        _contents = contents;
        _unit = control.unitPos_L;
        _lower = control.lowerBoundPos_L;
        _upper = control.upperBoundPos_L;
        _curve = control.canvasMaxPos_L * control.listCurvature;
        _adjust = control.positionAdjust;
        // The box wraps 0.3 unit before the bound: with five boxes the bounds lie at -3 and 3
        // units, and the wrap comes past -2.7 or 2.7.
        _lowerThreshold = _lower + _unit * 0.3f;
        _upperThreshold = _upper - _unit * 0.3f;
        // ApplyCurve overwrites LocalScale, so the base scale is read once; reading it again on a
        // reset would compound the enlargement.
        if (!_scaleRecorded)
        {
            _scale = Transform.LocalScale;
            _scaleRecorded = true;
        }
        // A box hidden at an end earlier shows again unless its new content is past an end too.
        MakeVisible();

        int n = control.listBoxes.Count;
        int h = n / 2;
        bool vertical = control.direction == Direction.Vertical;
        // A vertical list puts box 0 on top: five boxes (h = 2) start at 2, 1, 0, -1 and -2 units.
        _position = vertical ? new Vector2(0, _unit.Y * (h - listBoxID)) : new Vector2(_unit.X * (listBoxID - h), 0);
        if (n % 2 == 0)
        {
            if (vertical) _position.Y -= _unit.Y / 2;
            else _position.X -= _unit.X / 2;
        }
        ApplyCurve();

        int count = _contents.Count;
        int index = control.centeredContentID + listBoxID - h;
        // With centeredContentID 0 and five boxes, boxes 0 and 1 get the indexes -2 and -1, so
        // both are hidden as Upper.
        if (control.listType == ListType.Linear && count > 0)
        {
            if (index < 0) Hide(Hidden.Upper);
            else if (index >= count) Hide(Hidden.Lower);
        }
        _contentID = Wrap(index, count);
        Show();

        if (button != null && !_clickBound)
        {
            // Bound once, or a reset would make one click report twice; _contentID is read at the
            // click, so the content then shown is reported.
            button.OnClick.AddListener(() => _control?.onBoxClick.Invoke(_contentID));
            _clickBound = true;
        }
    }

    /// <summary>
    /// Brings an index into 0..count-1: -2 with 5 contents gives 3. An empty list gives 0, which
    /// Show does not read.
    /// </summary>
    private static int Wrap(int index, int count)
    {
        if (count <= 0) return 0;
        while (index < 0) index += count;
        return index % count;
    }

    /// <summary>
    /// Raises the matching count, so a box already hidden at the other end must have that count
    /// lowered first, as TakePrevious and TakeNext do.
    /// </summary>
    private void Hide(Hidden kind)
    {
        _hidden = kind;
        if (_control == null) return;
        if (kind == Hidden.Upper) _control.numOfUpperDisabledBoxes++;
        else if (kind == Hidden.Lower) _control.numOfLowerDisabledBoxes++;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Leaves the controller's counts alone: the caller lowers them, or SetUpBoxes has already
    /// zeroed them.
    /// </summary>
    private void MakeVisible()
    {
        _hidden = Hidden.No;
        SceneObject.SetActive(true);
    }

    private void Show()
    {
        if (_contents.Count > 0) UpdateDisplayContent(_contents[_contentID], listBoxID);
    }

    public T GetContent(int index) => _contents[index];

    public int GetContentID() => _contentID;

    public int GetCurrentContentID() => _contentID;

    /// <summary>Moves the box along the axis, wraps it at the ends, then bends and scales it.</summary>
    public void UpdatePosition(Vector2 delta)
    {
        if (_control == null) return;
        bool vertical = _control.direction == Direction.Vertical;
        if (vertical)
        {
            _position.Y += delta.Y;
            if (_position.Y < _lowerThreshold.Y)
            {
                // The jump spans as many units as there are boxes and keeps the overshoot: with
                // five boxes, -2.8 becomes -2.8 + 3 + 2 = 2.2.
                _position.Y = _position.Y - _lower.Y + (_upper.Y - _unit.Y);
                TakePrevious();
            }
            else if (_position.Y > _upperThreshold.Y)
            {
                _position.Y = _position.Y - _upper.Y + (_lower.Y + _unit.Y);
                TakeNext();
            }
        }
        else
        {
            _position.X += delta.X;
            if (_position.X < _lowerThreshold.X)
            {
                // In a horizontal list contents run left to right, so leaving at the low end leads
                // to the following content, not the previous one.
                _position.X = _position.X - _lower.X + _upper.X - _unit.X;
                TakeNext();
            }
            else if (_position.X > _upperThreshold.X)
            {
                _position.X = _position.X - _upper.X + _lower.X + _unit.X;
                TakePrevious();
            }
        }
        ApplyCurve();
    }

    private void TakePrevious()
    {
        int count = _contents.Count;
        int next = nextListBox?._contentID ?? _contentID;
        int index = next - 1;
        if (index < 0) index = count - 1;
        if (_control!.listType == ListType.Linear)
        {
            // The neighbour's index less one reaches count - 1 only by wrapping from 0, which in a
            // linear list means nothing precedes the first content.
            if (index != count - 1 && nextListBox != null && nextListBox.IsVisible)
            {
                if (!IsVisible)
                {
                    _control.numOfLowerDisabledBoxes--;
                    MakeVisible();
                }
            }
            else
            {
                if (_hidden == Hidden.Lower) _control.numOfLowerDisabledBoxes--;
                if (_hidden != Hidden.Upper) Hide(Hidden.Upper);
            }
        }
        // With an empty list index is -1 here, and Max makes it 0.
        _contentID = Math.Max(0, index);
        // Runs inside the controller's pass over the boxes, so boxes later in the list may not
        // have moved yet.
        _control.OnSelect(_control.GetCenteredContentID());
        Show();
    }

    private void TakeNext()
    {
        int count = _contents.Count;
        int last = lastListBox?._contentID ?? _contentID;
        int index = last + 1;
        if (index >= count) index = 0;
        if (_control!.listType == ListType.Linear)
        {
            // One more than the neighbour's index is at least 1, so 0 comes only from wrapping
            // past the last content.
            if (index != 0 && lastListBox != null && lastListBox.IsVisible)
            {
                if (!IsVisible)
                {
                    _control.numOfUpperDisabledBoxes--;
                    MakeVisible();
                }
            }
            else
            {
                if (_hidden == Hidden.Upper) _control.numOfUpperDisabledBoxes--;
                if (_hidden != Hidden.Lower) Hide(Hidden.Lower);
            }
        }
        _contentID = index;
        _control.OnSelect(_control.GetCenteredContentID());
        Show();
    }

    /// <summary>
    /// The cosine is 1 at the centre and 0 at the bound, so with the default positionAdjust of -0.7
    /// the sideways offset runs from 0.3 to -0.7 times _curve. t falls from 1 to 0 over the same
    /// way; halfway it is 0.5, and the default ratio 0.32 scales the box by 1.16. A zero bound gets
    /// fixed values to avoid dividing by zero.
    /// </summary>
    private void ApplyCurve()
    {
        if (_control == null) return;
        bool vertical = _control.direction == Direction.Vertical;
        float along = vertical ? _position.Y : _position.X;
        float bound = vertical ? _upper.Y : _upper.X;
        float cos = bound == 0 ? 1 : MathF.Cos(along / bound * MathF.PI / 2);
        if (vertical) _position.X = _curve.X * (_adjust + cos);
        else _position.Y = _curve.Y * (_adjust + cos);
        float t = bound == 0 ? 0 : (MathF.Abs(along) - bound) / (0 - bound);
        t = Math.Clamp(t, 0, 1);
        RectTransform.AnchoredPosition = _position;
        Transform.LocalScale = _scale * (1 + _control.centerBoxScaleRatio * t);
    }
}
