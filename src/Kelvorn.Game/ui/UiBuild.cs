/*
 * Creates scene objects with rectangles and puts images, labels, buttons and scroll views on them.
 * Node makes the object, one of Stretch, At or TopStretch places it, and Panel, Text or Layout
 * adds a component. Button and ScrollView are composed from those pieces and return the parts a
 * caller may want to adjust. The class keeps no state beyond its constants; each placing helper
 * returns the rectangle it was given, so calls can be nested.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI;

/// <summary>Small helpers for building window templates by code, and the framework's default look.</summary>
public static class UiBuild
{
    public const string Font = "fonts/DejaVuSans.ttf";
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.18f, 1f);

    /// <summary>What a modal dialog lays over the screen below it: it dims it and keeps touches from it.</summary>
    public static readonly Color DimColor = new(0.02f, 0.02f, 0.05f, 0.6f);
    public static readonly Color PlateColor = new(0.85f, 0.55f, 0.12f, 1f);
    public static readonly Color ButtonColor = new(0.24f, 0.42f, 0.7f, 1f);
    public static readonly Color CloseColor = new(0.75f, 0.2f, 0.2f, 1f);
    public static readonly Color RowColor = new(0.2f, 0.23f, 0.3f, 1f);
    public static readonly Color FieldColor = new(0.06f, 0.07f, 0.1f, 1f);

    public static RectTransform Node(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, new RectTransform());
        if (parent != null) o.Transform.SetParent(parent, false);
        // The cast holds because the object was constructed with a RectTransform as its transform.
        return (RectTransform)o.Transform;
    }

    /// <summary>Fills the parent.</summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        // With the anchors on opposite corners, SizeDelta is added to the parent's size, so zero
        // means exactly as large as the parent. The pivot is left as it was.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Anchored and pivoted at one point of the parent, with a fixed size.</summary>
    public static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 size, Vector2? position = null, Vector2? pivot = null)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        // Without a pivot the anchor serves as one, so the matching corners meet: anchor (1, 1)
        // with position (-6, -6) puts the top right corner 6 units inside the parent's.
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>Full width of the parent, pinned to its top, with a fixed height.</summary>
    public static RectTransform TopStretch(RectTransform rt, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        // The x value is relative to the parent's width because the anchors span it, while y is
        // the real height because both anchors have y = 1.
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(RectTransform rt, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.SceneObject.AddComponent<Label>();
        label.Font = Font;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Text = text;
        label.Color = Color.White;
        // Keeps the label from taking touches meant for what lies under it, such as the image of a
        // button.
        label.RaycastTarget = false;
        return label;
    }

    public static LayoutElement Layout(RectTransform rt, float minHeight, float minWidth = -1)
    {
        var layout = rt.SceneObject.AddComponent<LayoutElement>();
        layout.MinHeight = minHeight;
        // A negative width, the default, leaves the component's own MinWidth untouched; 0 is set
        // as a real value.
        if (minWidth >= 0) layout.MinWidth = minWidth;
        return layout;
    }

    /// <summary>A button with a background image and a stretched label child.</summary>
    public static (Button button, Image image, Label label) Button(RectTransform rt, string text, float textSize, Color color)
    {
        var image = Panel(rt, color);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The label sits on a child stretched over the button, so it follows the button's size.
        var label = Text(Stretch(Node("Text", rt)), text, textSize);
        return (button, image, label);
    }

    /// <summary>A masked scroll view over a content rectangle laid out along one axis.</summary>
    public static (ScrollRect scroll, RectTransform content) ScrollView(RectTransform rt, bool vertical, float spacing, Color? background = null)
    {
        // The default colour is all but invisible; the image is there as a touch target, so a drag
        // that starts between the items still reaches the scroll view.
        var bg = Panel(rt, background ?? new Color(0, 0, 0, 0.001f));
        bg.RaycastTarget = true;
        rt.SceneObject.AddComponent<RectMask>();
        var content = Node("Content", rt);
        if (vertical) TopStretch(content, 0);
        else
        {
            // Mirrors TopStretch for the other axis: full height, pinned to the left edge, with a
            // starting width of 0.
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = Vector2.Zero;
        }
        HorizontalOrVerticalLayoutGroup group = vertical
            ? content.SceneObject.AddComponent<VerticalLayoutGroup>()
            : content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = TextAnchor.UpperLeft;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // Items are stretched only across the scrolling direction: in a vertical list they fill
        // the width and keep their own height, in a horizontal one the reverse.
        group.ChildForceExpandWidth = !vertical ? false : true;
        group.ChildForceExpandHeight = vertical ? false : true;
        var scroll = rt.SceneObject.AddComponent(new ScrollRect
        {
            Content = content,
            Horizontal = !vertical,
            Vertical = vertical,
            MovementType = ScrollMovement.Clamped,
        });
        return (scroll, content);
    }
}
