/*
 * Builds the start-up screens' rects in code: NewCanvas makes the root, Child hangs an empty rect
 * under a parent, and Stretch or Place then sets where it lies. Both return the rect they were
 * given, so a call can wrap Child and go straight on to adding a component.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Startup;

/// <summary>Small helpers that build the start-up screens' rect trees by code.</summary>
internal static class StartupLayout
{
    public static Canvas NewCanvas(string name, int sortOrder)
    {
        var root = new SceneObject(name, new RectTransform());
        return root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f, SortOrder = sortOrder });
    }

    public static RectTransform Child(RectTransform parent, string name)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Overwrites anchors, size and position but leaves the pivot as it was.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Anchored and pivoted at one point of the parent (0..1 each way).</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Anchor (0, 0) with position (10, 8) puts the rect's own corner 10 and 8 units from the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
