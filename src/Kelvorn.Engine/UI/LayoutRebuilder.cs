using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Runs layout passes: sizes are gathered bottom-up then applied top-down, widths before heights (so wrapped
/// text knows its width before its height is asked). Changes mark the canvas; the UI system rebuilds marked
/// canvases once before drawing, or a caller forces a subtree now.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for a rebuild of the element's canvas before it is next drawn.</summary>
    public static void MarkForRebuild(RectTransform rt)
    {
        if (rt.Canvas is { } canvas && !canvas.InLayoutPass) canvas.LayoutDirty = true;
    }

    /// <summary>Lays out the element and everything under it now, so sizes can be read straight after.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        var canvas = rt.Canvas;
        if (canvas != null)
        {
            var ui = UiSystem.Of(canvas.Host);
            canvas.Fit(ui.ScreenSize);
            canvas.InLayoutPass = true;
        }
        try { Run(rt); }
        finally { if (canvas != null) canvas.InLayoutPass = false; }
        // The whole canvas is laid out now: the pass before drawing has nothing left to do.
        if (canvas != null && ReferenceEquals(rt, canvas.RectTransform) && canvas.SceneObject.ActiveInHierarchy) canvas.LayoutDirty = false;
    }

    internal static void Run(RectTransform root)
    {
        Calculate(root, 0);
        Apply(root, 0);
        Calculate(root, 1);
        Apply(root, 1);
    }

    private static bool Participates(Transform t) => t is RectTransform && t.SceneObject.ActiveInHierarchy;

    private static void Calculate(RectTransform rt, int axis)
    {
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (Participates(children[i])) Calculate((RectTransform)children[i], axis);

        float min = 0, preferred = 0, flexible = 0;
        LayoutElement? element = null;
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            if (c is LayoutElement le) { element = le; continue; }
            if (c is not ILayoutSource source) continue;
            float m = 0, p = 0, f = 0;
            source.CalculateLayout(axis, ref m, ref p, ref f);
            min = MathF.Max(min, m);
            preferred = MathF.Max(preferred, p);
            flexible = MathF.Max(flexible, f);
        }
        element?.Apply(axis, ref min, ref preferred, ref flexible);
        preferred = MathF.Max(preferred, min);
        if (axis == 0) { rt.LayoutMin.X = min; rt.LayoutPreferred.X = preferred; rt.LayoutFlexible.X = flexible; }
        else { rt.LayoutMin.Y = min; rt.LayoutPreferred.Y = preferred; rt.LayoutFlexible.Y = flexible; }
    }

    private static void Apply(RectTransform rt, int axis)
    {
        var comps = rt.SceneObject.Components;
        // Size fitters (order 0) before groups (order 1): a group lays children out in its final size.
        for (int order = 0; order <= 1; order++)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutController ctl && ctl.LayoutOrder == order && !comps[i].IsDestroyed && comps[i] is not Behaviour { Enabled: false })
                    ctl.SetLayout(axis);

        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (Participates(children[i])) Apply((RectTransform)children[i], axis);
    }

    /// <summary>Whether a layout group should place this child.</summary>
    internal static bool IsLaidOut(Transform t)
    {
        if (!Participates(t)) return false;
        var le = t.SceneObject.GetComponent<LayoutElement>();
        return le == null || !le.Enabled || !le.IgnoreLayout;
    }

    /// <summary>The sizes found for an element by the last pass.</summary>
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? rt.LayoutMin.X : rt.LayoutMin.Y;

    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? rt.LayoutPreferred.X : rt.LayoutPreferred.Y;

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? rt.LayoutFlexible.X : rt.LayoutFlexible.Y;
}
