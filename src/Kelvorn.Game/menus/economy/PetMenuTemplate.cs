/*
 * Builds the shop window's scene objects in code and connects them to their controllers. Create
 * wraps Build in a template; Build makes the frame, the tab strip and the two tab bodies, with
 * Grid, Pager and Detail supplying the parts both tabs share. Cells and attribute bars are
 * templates of their own, so their builder functions are passed on rather than called here. Button
 * listeners are attached during building, while the data and callbacks they use are set later by
 * the handlers.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// The shop window: two tabs over a body that holds, per tab, the nine-cell grid on the left and the
/// selected item's panel on the right (chest: picture, name, description and the buy button; pet:
/// picture, name, attribute bars and the equip button).
/// </summary>
public static class PetMenuTemplate
{
    public static readonly Vector2 Size = new(780, 470);
    /// <summary>
    /// Grid, Pager and Cell all derive their measures from this size and Spacing, so a change here
    /// moves the pager and resizes the cell's name; the icon sizes are fixed numbers.
    /// </summary>
    public static readonly Vector2 CellSize = new(112, 60);
    public const float Spacing = 8;

    public static Template Create() => new("PetMenu", Build);

    private static SceneObject Build()
    {
        var theme = KelvornTheme.Shared;
        var frame = EconomyUi.Window("PetMenu", Size, theme);
        var window = frame.Root.SceneObject.AddComponent<PetMenuController>();
        window.slide = frame.Slide;
        window.tittle_text = frame.Title;
        window.closeButton = frame.Close;

        var tabsRoot = TopStretch(Node("Tabs", frame.Body), 36);
        var tabs = tabsRoot.SceneObject.AddComponent<StoreTabManager>();
        tabs.root = tabsRoot.SceneObject;
        tabs.selectedTab = theme.GoldButton;
        tabs.notSelectedTab = theme.Button;
        // The order matters: a tab's place here is the index given to OnSelectTab, so "Chests"
        // must match windowId 0 and "Pets" windowId 1.
        string[] titles = { "Chests", "Pets" };
        for (int i = 0; i < titles.Length; i++)
        {
            // Tabs are 150 wide and step by 158, which leaves a gap of 8: the first starts at 0,
            // the second at 158.
            var rt = At(Node("Tab " + titles[i], tabsRoot), new Vector2(0, 1), new Vector2(150, 36), new Vector2(i * 158, 0), new Vector2(0, 1));
            var (button, label) = EconomyUi.ThemedButton(rt, theme.Button, titles[i], 16);
            var tab = rt.SceneObject.AddComponent<StoreTab>();
            tab.button = button;
            tab.tittle = label;
            tab.background = rt.SceneObject.GetComponent<Image>();
            tabs.tabs.Add(new StoreTabManager.Tab { tittleHash = titles[i], storeTab = tab });
        }
        window.StoreTabManager = tabs;

        var chestTab = TabBody("Chest store", frame.Body);
        var store = chestTab.SceneObject.AddComponent<ChestStoreHandler>();
        store.windowId = 0;
        store.chestPickerHandler = Grid<ChestPickerHandler, ShopChest, ChestGridSlot>(chestTab, () => ChestCell(theme));
        var (storePanel, storeIcon, storeName) = Detail(chestTab, theme);
        store.iconImage = storeIcon;
        store.nameText = storeName;
        store.descriptionText = EconomyUi.RichText(At(Node("Description", storePanel), new Vector2(0.5f, 1), new Vector2(300, 60), new Vector2(0, -176), new Vector2(0.5f, 1)), "", 14);
        store.descriptionText.Color = EconomyUi.Muted;
        var buy = At(Node("Buy", storePanel), new Vector2(0.5f, 0), new Vector2(220, 46), new Vector2(0, 14), new Vector2(0.5f, 0));
        var (buyButton, buyLabel) = EconomyUi.ThemedButton(buy, theme.GoldButton, "", 18, Color.FromBytes(40, 22, 6));
        // The listener is bound now, before any chest is selected; the button's text starts empty
        // and is left for the handler to fill.
        buyButton.OnClick.AddListener(store.OnClickPurchase);
        store.purchaseButton = buyButton;
        store.purchaseButtonText = buyLabel;

        var petTab = TabBody("Pet inventory", frame.Body);
        var pets = petTab.SceneObject.AddComponent<PetInventoryHandler>();
        pets.windowId = 1;
        pets.petPicker = Grid<PetPickerHandler, OwnedPet, PetGridSlot>(petTab, () => PetCell(theme));
        var (petPanel, petIcon, petName) = Detail(petTab, theme);
        pets.iconImage = petIcon;
        pets.nameText = petName;
        var bars = At(Node("Attributes", petPanel), new Vector2(0.5f, 1), new Vector2(300, 90), new Vector2(0, -176), new Vector2(0.5f, 1));
        // The layout sets the bars' width but not their height, so each bar keeps the 24 it gives
        // itself in Bar. Three bars need 3 * 24 + 2 * 4 = 80 of the 90 available.
        var layout = bars.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var chart = bars.SceneObject.AddComponent<AttributeHUDController>();
        chart.content = bars;
        chart.template = BarTemplate(theme);
        pets.attributeHUDController = chart;
        var equip = At(Node("Equip", petPanel), new Vector2(0.5f, 0), new Vector2(220, 46), new Vector2(0, 14), new Vector2(0.5f, 0));
        var (equipButton, equipLabel) = EconomyUi.ThemedButton(equip, theme.GoldButton, "", 18, Color.FromBytes(40, 22, 6));
        // OnClickEquip reads the stored action at the moment of the tap, so this single listener
        // serves whichever pet is selected later.
        equipButton.OnClick.AddListener(pets.OnClickEquip);
        pets.equipButton = equipButton;
        pets.equipButtonText = equipLabel;
        // Both tabs start hidden; PetMenuController.OnSelectTab shows one when the window is
        // configured.
        petTab.SceneObject.SetActive(false);
        chestTab.SceneObject.SetActive(false);

        window.chestStoreHandler = store;
        window.petInventoryHandler = pets;
        return frame.Root.SceneObject;
    }

    /// <summary>
    /// Stretches over the body except for a strip at the top. With a centred pivot, a height 46
    /// smaller and a shift of 23 down keep the bottom edge in place and free 46 above: 36 for the
    /// tabs and 10 of space.
    /// </summary>
    private static RectTransform TabBody(string name, RectTransform body)
    {
        var rt = Node(name, body);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(0, -46);
        rt.AnchoredPosition = new Vector2(0, -23);
        return rt;
    }

    /// <summary>
    /// Makes the three-column grid and its picker handler on the same object. The constraints tie
    /// the handler to a slot type that shows the same kind of pair, so a chest picker can't be
    /// given pet cells.
    /// </summary>
    private static T Grid<T, TPair, TSlot>(RectTransform tab, Func<SceneObject> cell)
        where T : GridPickerHandler<TPair, TSlot>, new() where TPair : class where TSlot : GridSlot<TPair>
    {
        // Three cells and two gaps: 3 * 112 + 2 * 8 = 352. The pager takes the same width, so its
        // buttons line up with the grid's edges.
        float width = 3 * CellSize.X + 2 * Spacing;
        var content = At(Node("Grid", tab), new Vector2(0, 1), new Vector2(width, 0), new Vector2(0, -4), new Vector2(0, 1));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(Spacing, Spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var handler = content.SceneObject.AddComponent<T>();
        handler._grid = grid;
        // Only the builder is stored here; cells come into being when the template is
        // instantiated.
        handler.template = new Template("Cell", cell);
        handler.content = content;
        Pager(handler, tab, width);
        return handler;
    }

    /// <summary>Under the grid: "&lt;", the page number of the pages, "&gt;". Hidden while everything fits one page.</summary>
    private static void Pager<TPair, TSlot>(GridPickerHandler<TPair, TSlot> handler, RectTransform tab, float width)
        where TPair : class where TSlot : GridSlot<TPair>
    {
        var theme = KelvornTheme.Shared;
        // Three rows and two gaps: 3 * 60 + 2 * 8 = 196. The grid starts 4 down and the pager
        // stands 12 below it, so the pager's top is at -4 - 196 - 12 = -212.
        float gridHeight = 3 * CellSize.Y + 2 * Spacing;
        var pager = At(Node("Pages", tab), new Vector2(0, 1), new Vector2(width, 36), new Vector2(0, -4 - gridHeight - 12), new Vector2(0, 1));
        Button PageButton(string text, float x)
        {
            var rt = At(Node("Page " + text, pager), new Vector2(0, 0.5f), new Vector2(56, 36), new Vector2(x, 0), new Vector2(0, 0.5f));
            var (button, image, label) = Kelvorn.Game.UI.UiBuild.Button(rt, text, 20, Color.White);
            KelvornTheme.Skin(image, theme.Button);
            label.Bold = true;
            return button;
        }
        handler.previousPageButton = PageButton("<", 0);
        handler.previousPageButton.OnClick.AddListener(handler.OnClickPreviousPage);
        // The button is 56 wide and placed by its left edge, so width - 56 = 296 puts its right
        // edge at the grid's 352.
        handler.nextPageButton = PageButton(">", width - 56);
        handler.nextPageButton.OnClick.AddListener(handler.OnClickNextPage);
        // The buttons leave 352 - 112 = 240 between them; the label takes 222 of it, 9 clear on
        // each side.
        handler.pageText = Text(At(Node("Page", pager), new Vector2(0.5f, 0.5f), new Vector2(width - 130, 36)), "1/1", 16);
        handler.pageText.Color = EconomyUi.Muted;
        handler.pager = pager;
        // Starts hidden, as the handler was given this object to show when there is more than one
        // page.
        pager.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The panel is anchored to the tab's right edge at full height. From the top, the icon covers
    /// 14 to 124 and the name 130 to 164; callers place their own content from 176 down and their
    /// button at the bottom.
    /// </summary>
    private static (RectTransform Panel, Image Icon, Label Name) Detail(RectTransform tab, KelvornTheme theme)
    {
        var panel = Node("Detail", tab);
        panel.AnchorMin = new Vector2(1, 0);
        panel.AnchorMax = Vector2.One;
        panel.Pivot = new Vector2(1, 0.5f);
        panel.SizeDelta = new Vector2(360, 0);
        KelvornTheme.Skin(Panel(panel, Color.White), theme.Row);
        var icon = EconomyUi.Picture(At(Node("Icon", panel), new Vector2(0.5f, 1), new Vector2(110, 110), new Vector2(0, -14), new Vector2(0.5f, 1)), null);
        var name = Text(At(Node("Name", panel), new Vector2(0.5f, 1), new Vector2(320, 34), new Vector2(0, -130), new Vector2(0.5f, 1)), "", 20);
        name.Bold = true;
        name.Color = ThemeArt.Gold;
        return (panel, icon, name);
    }

    /// <summary>
    /// Builds what both kinds of cell share. The make function adds the concrete slot component
    /// first, because the image, label and listener below are then assigned to it.
    /// </summary>
    private static SceneObject Cell<TPair, TSlot>(KelvornTheme theme, Func<RectTransform, TSlot> make) where TPair : class where TSlot : GridSlot<TPair>
    {
        var rt = At(Node("Cell"), new Vector2(0, 1), CellSize);
        var background = Panel(rt, Color.White);
        KelvornTheme.Skin(background, theme.Row);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var slot = make(rt);
        slot.backgroundImage = background;
        slot.iconImage = EconomyUi.Picture(At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(6, 0), new Vector2(0, 0.5f)), null);
        // The icon covers x 6 to 50. The name is 112 - 54 = 58 wide and ends 4 before the right
        // edge, so it starts at 50, just where the icon stops.
        slot.nameText = Text(At(Node("Name", rt), new Vector2(1, 0.5f), new Vector2(CellSize.X - 54, CellSize.Y), new Vector2(-4, 0), new Vector2(1, 0.5f)), "", 12, TextAnchor.MiddleLeft);
        // The slot looks up its callback on each tap, so it may be wired here, before the picker
        // calls Initialize.
        button.OnClick.AddListener(slot.OnClick);
        return rt.SceneObject;
    }

    private static SceneObject ChestCell(KelvornTheme theme) => Cell<ShopChest, ChestGridSlot>(theme, rt => rt.SceneObject.AddComponent<ChestGridSlot>());

    private static SceneObject PetCell(KelvornTheme theme)
    {
        var obj = Cell<OwnedPet, PetGridSlot>(theme, rt => PetSlot(rt));
        // A pet's classification frame sits behind its picture; the cell keeps the theme's face.
        var slot = obj.GetComponent<PetGridSlot>()!;
        var frame = At(Node("Classification", (RectTransform)obj.Transform), new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(2, 0), new Vector2(0, 0.5f));
        // First among the siblings means drawn first, which keeps the frame behind the icon. At 52
        // wide from x 2 it shows a rim of 4 around the 44 wide icon.
        frame.SetSiblingIndex(0);
        // Replaces the background set in Cell, so the slot's sprite and colour changes reach only
        // this frame; the cell's button keeps the themed panel as its target graphic.
        slot.backgroundImage = EconomyUi.Picture(frame, null);
        return obj;
    }

    /// <summary>
    /// Adds the small corner button used to delete. It starts inactive, and SetEvidenced shows it
    /// for the selected cell; OnClickOption ignores taps while the pet is equipped.
    /// </summary>
    private static PetGridSlot PetSlot(RectTransform rt)
    {
        var slot = rt.SceneObject.AddComponent<PetGridSlot>();
        var action = At(Node("Action", rt), Vector2.One, new Vector2(22, 22), new Vector2(-2, -2), Vector2.One);
        var actionImage = Panel(action, Color.White);
        var actionButton = action.SceneObject.AddComponent<Button>();
        actionButton.TargetGraphic = actionImage;
        actionButton.OnClick.AddListener(slot.OnClickOption);
        slot.actionButton = actionButton;
        slot.actionIcon = actionImage;
        action.SceneObject.SetActive(false);
        return slot;
    }

    /// <summary>One titled bar of a chart.</summary>
    public static Template BarTemplate(KelvornTheme theme) => new("AttributeBar", () => Bar(theme));

    private static SceneObject Bar(KelvornTheme theme)
    {
        var rt = Node("Bar");
        // The height is given to the layout helper and again as the rect's size; the chart's
        // layout group leaves child heights alone, so the size here counts.
        Layout(rt, 24);
        rt.SizeDelta = new Vector2(300, 24);
        var bar = rt.SceneObject.AddComponent<AttributeHUD>();
        bar.tittle_text = Text(At(Node("Title", rt), new Vector2(0, 0.5f), new Vector2(110, 24), Vector2.Zero, new Vector2(0, 0.5f)), "", 13, TextAnchor.MiddleLeft);
        // A title of 110 on the left and a track of 180 on the right leave 10 between them in a
        // bar 300 wide.
        var back = At(Node("Back", rt), new Vector2(1, 0.5f), new Vector2(180, 14), Vector2.Zero, new Vector2(1, 0.5f));
        KelvornTheme.Skin(Panel(back, Color.White), theme.Field);
        var fill = Panel(Stretch(Node("Fill", back)), Color.White);
        fill.Sprite = theme.PassFill;
        // Filled mode draws a horizontal share of the sprite, so AttributeHUD can show an amount
        // through this image without resizing it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        bar.filled = fill;
        return rt.SceneObject;
    }
}
