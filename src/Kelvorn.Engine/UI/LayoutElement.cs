/*
 * Replaces the layout sizes measured for an element with fixed ones. Setters and enabling or
 * disabling only mark the canvas; during the next pass LayoutRebuilder calls Apply once per axis,
 * after merging the sizes from the element's layout sources.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Overrides the sizes layout groups see for an element; negative values leave them alone.</summary>
public sealed class LayoutElement : Behaviour
{
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>Layout groups skip the element and leave its placement alone.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout != value) { _ignoreLayout = value; Dirty(); } } }

    /// <summary>
    /// Overwrites rather than taking the larger, so an override can shrink an element: measured 120
    /// with a preferred width of 80 gives 80. Zero counts as an override. The rebuilder then raises
    /// preferred to at least min, so a min width of 100 would make it 100.
    /// </summary>
    internal void Apply(int axis, ref float min, ref float preferred, ref float flexible)
    {
        float m = axis == 0 ? _minWidth : _minHeight;
        float p = axis == 0 ? _preferredWidth : _preferredHeight;
        float f = axis == 0 ? _flexibleWidth : _flexibleHeight;
        if (m >= 0) min = m;
        if (p >= 0) preferred = p;
        if (f >= 0) flexible = f;
    }

    /// <summary>
    /// Skipping equal values keeps repeated assignments from causing rebuilds.
    /// </summary>
    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Dirty();
    }

    /// <summary>
    /// A mark made while the canvas is in a layout pass is ignored by MarkForRebuild.
    /// </summary>
    private void Dirty()
    {
        if (IsAttached && Transform is RectTransform rt) LayoutRebuilder.MarkForRebuild(rt);
    }

    protected internal override void OnEnable() => Dirty();

    protected internal override void OnDisable() => Dirty();
}
