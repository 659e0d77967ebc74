/*
 * Places children one after another along the main axis and aligns or stretches each of them
 * across it. ChildSizes gives the minimum, preferred and flexible size of a child; Calculate
 * combines these into the group's own sizes, and Arrange uses them to divide the space the group
 * really got. Both work on one axis per call, and subclasses choose which axis is the main one.
 */
namespace Kelvorn.Engine.UI;

/// <summary>Lays children in a row or a column with spacing, optionally sizing them and sharing spare space.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true, _childControlHeight = true, _childForceExpandWidth = true, _childForceExpandHeight = true;

    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Dirty(); } } }

    /// <summary>The group sets the children's widths from their layout sizes (else it only moves them).</summary>
    public bool ChildControlWidth { get => _childControlWidth; set { if (_childControlWidth != value) { _childControlWidth = value; Dirty(); } } }

    public bool ChildControlHeight { get => _childControlHeight; set { if (_childControlHeight != value) { _childControlHeight = value; Dirty(); } } }

    /// <summary>Children share spare width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth != value) { _childForceExpandWidth = value; Dirty(); } } }

    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight != value) { _childForceExpandHeight = value; Dirty(); } } }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        if (control)
        {
            min = LayoutRebuilder.GetMinSize(child, axis);
            preferred = LayoutRebuilder.GetPreferredSize(child, axis);
            flexible = LayoutRebuilder.GetFlexibleSize(child, axis);
        }
        else
        {
            // A child the group does not size counts with its current size as both minimum and
            // preferred, so its slot never shrinks below that size.
            min = preferred = child.Size[axis];
            flexible = 0;
        }
        // Raises the flexible weight to at least 1 without lowering a larger one: a child with
        // weight 3 still gets three times the spare space of a child raised to 1.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    protected override void Calculate(int axis, ref float min, ref float preferred, ref float flexible)
    {
        var children = LaidOutChildren;
        float pad = PaddingTotal(axis);
        bool along = axis == MainAxis;
        float tMin = 0, tPref = 0, tFlex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float m, out float p, out float f);
            if (along)
            {
                // Gaps go only between children, so the first adds none.
                float gap = i > 0 ? _spacing : 0;
                tMin += m + gap;
                tPref += p + gap;
                tFlex += f;
            }
            else
            {
                // Across the main axis the children sit side by side, so the largest one decides
                // and spacing plays no part.
                tMin = MathF.Max(tMin, m);
                tPref = MathF.Max(tPref, p);
                tFlex = MathF.Max(tFlex, f);
            }
        }
        min = tMin + pad;
        // Keeps the preferred size from being reported below the minimum.
        preferred = MathF.Max(tPref, tMin) + pad;
        flexible = tFlex;
    }

    protected override void Arrange(int axis)
    {
        var children = LaidOutChildren;
        if (children.Count == 0) return;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        float inner = RectTransform.Size[axis] - PaddingTotal(axis);
        float align = AlignmentFraction(axis);

        if (axis != MainAxis)
        {
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                ChildSizes(c, axis, out float m, out float p, out float f);
                // A flexible child fills the inner size; any other stops at its preferred size,
                // and neither goes below its minimum. With minimum 50 and preferred 120, an inner
                // size of 200 gives 120, or 200 if flexible; an inner size of 30 gives 50, which
                // overflows. The inner MathF.Max keeps the upper bound from falling below the
                // lower, which Math.Clamp rejects with an exception.
                float size = control ? Math.Clamp(inner, m, f > 0 ? MathF.Max(inner, m) : p) : c.Size[axis];
                Place(c, axis, PaddingStart(axis) + (inner - size) * align, size);
            }
            return;
        }

        // The totals have to be known before any child is placed, because each slot depends on
        // what all the children ask for.
        float tMin = 0, tPref = 0, tFlex = 0;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float m, out float p, out float f);
            tMin += m; tPref += p; tFlex += f;
        }
        float gaps = _spacing * (children.Count - 1);
        float space = inner - gaps;
        // Between the minimum and preferred totals the children shrink together; past it the flexible share the rest.
        float lerp = 0, perFlex = 0;
        // Minimums of 50 and 50 with preferred sizes of 100 and 200 in a space of 200 give (200 -
        // 100) / (300 - 100) = 0.5, so the slots are 75 and 125. In a space of 360 with weights of
        // 1 each, perFlex is 30 and the slots are 130 and 230. Below the minimum total the factor
        // stays at 0 and the children overflow. The tPref > tMin test avoids dividing by zero.
        if (space < tPref) lerp = tPref > tMin ? Math.Clamp((space - tMin) / (tPref - tMin), 0, 1) : 1;
        else { lerp = 1; if (tFlex > 0) perFlex = (space - tPref) / tFlex; }

        float used = 0;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float m, out float p, out float f);
            used += m + (p - m) * lerp + f * perFlex;
        }
        // Alignment matters only when no flexible child took the spare space. The difference is
        // negative when the minimums do not fit, so the overflow is also split by the alignment.
        float pos = PaddingStart(axis) + (perFlex == 0 ? (space - used) * align : 0);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            ChildSizes(c, axis, out float m, out float p, out float f);
            float slot = m + (p - m) * lerp + f * perFlex;
            if (control)
            {
                Place(c, axis, pos, slot);
            }
            else
            {
                // A child the group does not size sits inside its slot by the alignment.
                float own = c.Size[axis];
                Place(c, axis, pos + (slot - own) * align, own);
            }
            // Advances by the slot, not by the child's own size, so a child that is not resized
            // still keeps its full share.
            pos += slot + _spacing;
        }
    }
}
