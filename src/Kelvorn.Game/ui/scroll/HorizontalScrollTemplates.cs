/*
 * Builds the panel's object tree in code and wires its parts together. BuildPanel puts the panel
 * and its view on one root, connects the back button to the view, adds the tab column with its
 * handler, and gives the view the cards object to which RequestWindow adds lists. The TabButton
 * template, made by BuildTabButton, supplies the row for the tabs.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>The horizontal scroll list panel and its tab-button row built by code.</summary>
public static class HorizontalScrollTemplates
{
    public static readonly Template Panel = new("HorizontalDynamicScroll", BuildPanel);
    public static readonly Template TabButton = new("VerticalButton", BuildTabButton);

    private static SceneObject BuildPanel()
    {
        var root = Stretch(Node("HorizontalDynamicScroll"));
        var panel = root.SceneObject.AddComponent<HorizontalDynamicScroll>();
        var ui = root.SceneObject.AddComponent<HorizontalDynamicScrollUI>();
        panel._ui = ui;
        UiBuild.Panel(root, PanelColor);

        var back = At(Node("Back", root), new Vector2(0, 1), new Vector2(36, 36), new Vector2(10, -10));
        Button(back, "<", 16, CloseColor).button.OnClick.AddListener(ui.OnClickBackButton);

        var tabs = Node("Tabs", root);
        tabs.AnchorMin = new Vector2(0, 0);
        tabs.AnchorMax = new Vector2(0, 1);
        tabs.Pivot = new Vector2(0, 0.5f);
        // The anchors span the full height, so -70 makes the column 70 shorter than the panel.
        // With the centred pivot and the -25 shift below, 60 stays free at the top and 10 at the
        // bottom.
        tabs.SizeDelta = new Vector2(140, -70);
        tabs.AnchoredPosition = new Vector2(10, -25);
        ScrollView(tabs, true, 20);
        panel._verticalHandler = tabs.SceneObject.AddComponent<VerticalButtonHandler>();
        var template = BaseScrollRectElement.MakeTemplate<VerticalButton>(TabButton);
        template.Transform.SetParent(root, false);
        panel.verticalTemplate = template;

        var cards = Node("Cards", root);
        cards.AnchorMin = Vector2.Zero;
        cards.AnchorMax = Vector2.One;
        // With full anchors these offsets act as margins: 160 on the left clears the tab column,
        // which ends at 10 + 140 = 150.
        cards.OffsetMin = new Vector2(160, 20);
        cards.OffsetMax = new Vector2(-20, -60);
        ScrollView(cards, false, 2);
        ui.scrollHorizontal = cards.SceneObject;
        return root.SceneObject;
    }

    private static SceneObject BuildTabButton()
    {
        var rt = Node("VerticalButton");
        Layout(rt, 36);
        var (button, image, label) = Button(rt, "", 14, ButtonColor);
        var row = rt.SceneObject.AddComponent<VerticalButton>();
        row.button = button;
        row.icon = image;
        row.tittle_text = label;
        return rt.SceneObject;
    }
}
