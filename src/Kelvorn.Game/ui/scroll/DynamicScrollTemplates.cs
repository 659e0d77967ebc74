/*
 * Builds the object tree of the scroll window and wires its parts into the DynamicScrollUI on the
 * root. DynamicScrollWindow instantiates View when it has no template of its own, then reads the
 * view, the movement tween, the fade tween and the canvas group from the root, so these components
 * must stay there. Scroll direction, layout group and theme are left for the window to set.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI.Flexible;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>The scroll window's view built by code.</summary>
public static class DynamicScrollTemplates
{
    public static readonly Template View = new("DynamicScrollUI", BuildView);

    private static SceneObject BuildView()
    {
        var root = Stretch(Node("DynamicWindow"));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        // The window starts closed and must let touches through; DynamicScrollWindow turns
        // blocking on when it opens.
        group.BlocksRaycasts = false;
        var fade = root.SceneObject.AddComponent<CanvasGroupTween>();
        fade.maxAlpha = 0;
        var ui = root.SceneObject.AddComponent<DynamicScrollUI>();

        var background = At(Node("Background", root), new Vector2(0.5f, 0.5f), new Vector2(270, 220));
        ui.background_image = Panel(background, PanelColor);
        // The tween sits on the root, where the window looks for it, but moves only the background
        // panel.
        root.SceneObject.AddComponent<MovementTween>().rect = background;

        var plate = At(Node("Tittle", background), new Vector2(0.5f, 1), new Vector2(180, 30), new Vector2(0, -4));
        ui.tittleRect = Panel(plate, PlateColor);
        ui.tittle_text = Text(At(Node("TittleText", plate), new Vector2(0.5f, 0.5f), new Vector2(170, 26)), "", 18);

        var back = At(Node("Back", background), new Vector2(0, 1), new Vector2(24, 24), new Vector2(6, -6));
        ui.backButton = Button(back, "<", 14, CloseColor).button;

        var area = At(Node("Scroll", background), new Vector2(0.5f, 0.5f), new Vector2(230, 130));
        Panel(area, new Color(0, 0, 0, 0.15f));
        area.SceneObject.AddComponent<RectMask>();
        var content = Node("Content", area);
        // Both directions start off. SetDirection returns early for a direction that is already
        // on, so a flag set here would skip the content's anchors and layout group.
        var scroll = area.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, Vertical = false, MovementType = ScrollMovement.Clamped });
        ui.scrollRect = area;
        ui.scroll = scroll;

        var barRect = Node("Scrollbar", area);
        barRect.AnchorMin = new Vector2(1, 0);
        // The same top anchor that DynamicScrollUI.ResetScrollBarSize restores; change both
        // together.
        barRect.AnchorMax = new Vector2(1, 0.825f);
        barRect.Pivot = new Vector2(0, 1);
        barRect.SizeDelta = new Vector2(6, 0);
        barRect.AnchoredPosition = new Vector2(2, 0);
        Panel(barRect, FieldColor);
        var handle = Stretch(Node("Handle", barRect));
        Panel(handle, ButtonColor);
        var scrollbar = barRect.SceneObject.AddComponent(new Scrollbar { HandleRect = handle });
        scroll.VerticalScrollbar = scrollbar;
        ui.scrollbar = scrollbar;

        var bar = At(Node("Buttons", background), new Vector2(0.5f, 0), new Vector2(230, 30), new Vector2(0, 6), new Vector2(0.5f, 0));
        var (barScroll, barContent) = ScrollView(bar, false, 6);
        barContent.AnchorMin = new Vector2(0.5f, 0);
        barContent.AnchorMax = new Vector2(0.5f, 1);
        barContent.Pivot = new Vector2(0.5f, 0.5f);
        // The content takes the width of its buttons and, with anchors and pivot at the middle,
        // grows evenly to both sides, so the buttons stay centred in the bar.
        barContent.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        ui.horizontalButtonProperty = new ScrollProperty { scrollRect = barScroll, contentRect = barContent, rect = bar };
        return root.SceneObject;
    }
}
