using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Places the active children of its element (those not ignoring layout); see the derived groups.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutSource, ILayoutController
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _children = new();

    public Padding Padding { get => _padding; set { if (_padding != value) { _padding = value; Dirty(); } } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; Dirty(); } } }

    int ILayoutController.LayoutOrder => 1;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children being laid out, refreshed at the start of each axis.</summary>
    protected List<RectTransform> LaidOutChildren => _children;

    protected void Dirty()
    {
        if (IsAttached && Transform is RectTransform rt) LayoutRebuilder.MarkForRebuild(rt);
    }

    protected internal override void OnEnable() => Dirty();

    protected internal override void OnDisable() => Dirty();

    public void CalculateLayout(int axis, ref float min, ref float preferred, ref float flexible)
    {
        CollectChildren();
        Calculate(axis, ref min, ref preferred, ref flexible);
    }

    public void SetLayout(int axis)
    {
        CollectChildren();
        Arrange(axis);
    }

    protected abstract void Calculate(int axis, ref float min, ref float preferred, ref float flexible);

    protected abstract void Arrange(int axis);

    private void CollectChildren()
    {
        _children.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutRebuilder.IsLaidOut(children[i])) _children.Add((RectTransform)children[i]);
    }

    /// <summary>Alignment as a fraction along an axis: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    protected float AlignmentFraction(int axis)
    {
        int a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    protected float PaddingTotal(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    protected float PaddingStart(int axis) => axis == 0 ? _padding.Left : _padding.Top;

    /// <summary>Where content of the given size starts, from the left or top edge, with the alignment applied.</summary>
    protected float StartOffset(int axis, float contentSize)
    {
        float available = RectTransform.Size[axis] - PaddingTotal(axis);
        return PaddingStart(axis) + (available - contentSize) * AlignmentFraction(axis);
    }

    protected static void Place(RectTransform child, int axis, float inset, float size) => child.SetInsetAndSizeFromParentStart(axis, inset, size);

    protected static float Component(System.Numerics.Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
