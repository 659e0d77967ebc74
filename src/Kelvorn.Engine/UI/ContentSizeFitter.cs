/*
 * Resizes the element it sits on to the minimum or preferred size that layout reports for it, one
 * axis per SetLayout call. Changing a mode or enabling the component only marks the element for a
 * rebuild; the new size is written later, when SetLayout runs.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Sizes its own element to its minimum or preferred layout size (text that grows, lists that grow).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    private FitMode _horizontalFit, _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; Dirty(); } } }

    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; Dirty(); } } }

    int ILayoutController.LayoutOrder => 0;

    public void SetLayout(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        float size = mode == FitMode.MinSize ? LayoutRebuilder.GetMinSize(rt, axis) : LayoutRebuilder.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Dirty()
    {
        // Modes can be set before the component is attached, when there is no element to mark;
        // OnEnable marks it then.
        if (IsAttached && Transform is RectTransform rt) LayoutRebuilder.MarkForRebuild(rt);
    }

    protected internal override void OnEnable() => Dirty();
}
