/*
 * Builds the chest store screen in code and wires it together. Build makes the dimmed root with
 * its StoreMenuController, then the panel with title, close button, tab and body; the body carries
 * the StoreChestHandler, which gets the scroll list, the row template and the preview widgets it
 * fills later. The close button, tab manager and chest handler are handed to the controller. Row
 * builds one list row, whose taps reach the handler through TemplateStoreChest.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The chest store screen: the list of chests on sale on the left, the previewed chest with its drop chances on the right.</summary>
public static class StoreMenuTemplate
{
    public const string Key = "menus/store";
    /// <summary>
    /// Used for the row itself and for the handler's templateHeight, so that both agree. With the
    /// list's spacing of 6, five rows take 5 * 64 + 4 * 6 = 344 of its 360.
    /// </summary>
    public const float RowHeight = 64;

    public static Template Build() => new(Key, () =>
    {
        var theme = KelvornTheme.Shared;
        var root = Stretch(Node(nameof(StoreMenuController)));
        root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<CanvasGroupTween>();
        var screen = root.SceneObject.AddComponent<StoreMenuController>();
        // A screen of its own: whatever lies below is dimmed away and takes no touches.
        Panel(root, Kelvorn.Game.UI.UiBuild.DimColor with { A = 0.85f }).RaycastTarget = true;

        var panel = At(Node("Panel", root), new Vector2(0.5f, 0.5f), new Vector2(820, 480));
        KelvornTheme.Skin(Panel(panel, Color.White), theme.Panel);
        // Anchored and pivoted at the panel's top centre and raised by 16, so the 40-high plate
        // stands 16 above the edge and overlaps the panel by 24.
        var plate = At(Node("Title", panel), new Vector2(0.5f, 1), new Vector2(320, 40), new Vector2(0, 16), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Plate);
        var title = Text(Stretch(Node("Text", plate)), "Chest store", 20);
        title.Bold = true;
        title.Color = Color.FromBytes(40, 22, 6);
        var close = At(Node("Close", panel), Vector2.One, new Vector2(38, 38), new Vector2(-10, -10), Vector2.One);
        var (closeButton, closeImage, _) = Kelvorn.Game.UI.UiBuild.Button(close, "", 18, Color.White);
        KelvornTheme.Skin(closeImage, theme.Close);
        screen.closeButton = closeButton;

        var tabsRoot = At(Node("Tabs", panel), new Vector2(0, 1), new Vector2(400, 36), new Vector2(24, -46), new Vector2(0, 1));
        var tabs = tabsRoot.SceneObject.AddComponent<StoreTabManager>();
        tabs.root = tabsRoot.SceneObject;
        tabs.selectedTab = theme.GoldButton;
        tabs.notSelectedTab = theme.Button;
        var tabRect = At(Node("Tab Chests", tabsRoot), new Vector2(0, 1), new Vector2(150, 36), Vector2.Zero, new Vector2(0, 1));
        var (tabButton, tabLabel) = EconomyUi.ThemedButton(tabRect, theme.Button, "Chests", 16);
        var tab = tabRect.SceneObject.AddComponent<StoreTab>();
        tab.button = tabButton;
        tab.tittle = tabLabel;
        tab.background = tabRect.SceneObject.GetComponent<Image>();
        tabs.tabs.Add(new StoreTabManager.Tab { tittleHash = "Chests", storeTab = tab });
        screen.storeTabManager = tabs;

        var body = Node("Chest tab", panel);
        body.AnchorMin = Vector2.Zero;
        body.AnchorMax = Vector2.One;
        // The anchors stretch the body over the panel, so SizeDelta is what it lacks: 820 - 48 =
        // 772 wide and 480 - 110 = 370 high. The 360-wide list and the 370-wide preview leave 42
        // between them.
        body.SizeDelta = new Vector2(-48, -110);
        body.AnchoredPosition = new Vector2(0, -38);
        var handler = body.SceneObject.AddComponent<StoreChestHandler>();
        var list = At(Node("List", body), new Vector2(0, 1), new Vector2(360, 360), Vector2.Zero, new Vector2(0, 1));
        var (_, content) = ScrollView(list, vertical: true, spacing: 6);
        handler.content = content;
        handler.templateHeight = RowHeight;
        handler.rowTemplate = new Template("StoreChestRow", () => Row(theme));

        var preview = Node("Preview", body);
        // Both anchors lie on the right edge, so the width is the fixed 370, while the height
        // follows the body because its SizeDelta is 0.
        preview.AnchorMin = new Vector2(1, 0);
        preview.AnchorMax = Vector2.One;
        preview.Pivot = new Vector2(1, 0.5f);
        preview.SizeDelta = new Vector2(370, 0);
        KelvornTheme.Skin(Panel(preview, Color.White), theme.Row);
        // Picture, name and bars are stacked downwards from the top edge: 14 to 124, 130 to 164
        // and 176 to 306. They start empty; SetChestPreview fills them.
        handler.iconImage = EconomyUi.Picture(At(Node("Icon", preview), new Vector2(0.5f, 1), new Vector2(110, 110), new Vector2(0, -14), new Vector2(0.5f, 1)), null);
        handler.chestNameText = Text(At(Node("Name", preview), new Vector2(0.5f, 1), new Vector2(330, 34), new Vector2(0, -130), new Vector2(0.5f, 1)), "", 20);
        handler.chestNameText.Bold = true;
        handler.chestNameText.Color = ThemeArt.Gold;
        var bars = At(Node("Drops", preview), new Vector2(0.5f, 1), new Vector2(320, 130), new Vector2(0, -176), new Vector2(0.5f, 1));
        var layout = bars.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var chart = bars.SceneObject.AddComponent<AttributeHUDController>();
        chart.content = bars;
        chart.template = PetMenuTemplate.BarTemplate(theme);
        handler.attributeHUDController = chart;
        screen.storeChestHandler = handler;
        return root.SceneObject;
    });

    private static SceneObject Row(KelvornTheme theme)
    {
        var rt = Node("Row");
        Layout(rt, RowHeight);
        rt.SizeDelta = new Vector2(0, RowHeight);
        var background = Panel(rt, Color.White);
        KelvornTheme.Skin(background, theme.Row);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var row = rt.SceneObject.AddComponent<TemplateStoreChest>();
        row.background = background;
        row.normal = theme.Row;
        row.highlighted = theme.Plate;
        // The row and its buy button raise the same OnClick, and the handler sees only the
        // placement. The button shows on the picked row, so a tap on it counts as the second tap
        // and buys.
        button.OnClick.AddListener(row.OnClick);
        row.icon = EconomyUi.Picture(At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(8, 0), new Vector2(0, 0.5f)), null);
        row.nameText = Text(At(Node("Name", rt), new Vector2(0, 0.5f), new Vector2(170, 24), new Vector2(70, 9), new Vector2(0, 0.5f)), "", 16, TextAnchor.MiddleLeft);
        row.priceText = Text(At(Node("Price", rt), new Vector2(0, 0.5f), new Vector2(170, 20), new Vector2(70, -12), new Vector2(0, 0.5f)), "", 14, TextAnchor.MiddleLeft);
        // StoreChestHandler.PriceText writes the currency icons as sprite tags, so this label
        // needs rich text on and a sheet to take the icons from.
        row.priceText.RichText = true;
        row.priceText.Color = ThemeArt.Gold;
        row.priceText.SpriteSheet = Kelvorn.Game.Menus.SocialMenus.WheelArt.InlineSheet;
        var buy = At(Node("Buy", rt), new Vector2(1, 0.5f), new Vector2(100, 38), new Vector2(-10, 0), new Vector2(1, 0.5f));
        var (buyButton, _) = EconomyUi.ThemedButton(buy, theme.GoldButton, "Buy", 16, Color.FromBytes(40, 22, 6));
        buyButton.OnClick.AddListener(row.OnClick);
        row.actionButton = buyButton;
        // Hidden until the handler picks the row; ConfigureActionButton then switches it on and
        // off.
        buy.SceneObject.SetActive(false);
        return rt.SceneObject;
    }
}
