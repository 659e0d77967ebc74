/*
 * Screen trees are assembled in code: each template pairs a key with a delegate, and nodes come
 * into being only when that delegate runs and returns the root's scene object. A builder puts the
 * screen's controller on the root first, then creates the widgets and stores them in the
 * controller's fields, which is how the controller reaches its parts. Settings and customization
 * share the cloud and figure helper, while the lobby alone builds the currencies and close button
 * that MenuController later moves between screens. Without a lobby the other two screens therefore
 * have neither. Nothing built is kept here; the only link to the outside is the theme and icon
 * lookup.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Cloud;
using Kelvorn.Game.Menus.LocalSlots.CharacterCustomization;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;
using LocalLobby = Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.LobbyMenuController;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>
/// Builds the three screens of the local-slot front end on a 1280 × 720 canvas: the local lobby (user
/// block, buttons, and the currencies with the shared close button, which travel with the open screen),
/// the character settings screen and the customization screen (figure on its cloud to the left, panel
/// to the right).
/// </summary>
public static class LocalSlotTemplates
{
    public const string LobbyKey = "menus/local-slots/lobby";
    public const string SettingsKey = "menus/local-slots/settings";
    public const string CustomizationKey = "menus/local-slots/customization";
    /// <summary>
    /// Both screens with a figure get it through CloudAndFigure, so a change here resizes it on the
    /// settings and the customization screen alike.
    /// </summary>
    public const float FigureScale = 2.4f;

    private static readonly Color Muted = Color.FromBytes(190, 196, 220);

    /// <summary>
    /// Looked up on every read and never cached. Each builder reads it once into a local when its
    /// delegate runs, so all parts of one screen take their faces from the same theme, and a theme
    /// set before the build is still picked up.
    /// </summary>
    private static KelvornTheme Theme => KelvornTheme.Current ?? KelvornTheme.Shared;

    /// <summary>
    /// Asks the sprite database first and falls back to a theme icon made for the same key, both
    /// when the database gives null and when there is no StaticComponents instance, since the null
    /// check skips the whole lookup.
    /// </summary>
    private static Sprite? Icon(string key) => StaticComponents.Instance?.Lua.spriteDatabase.GetSprite(key) ?? ThemeIcons.Make(key);

    /// <summary>
    /// Common root of the three screens: a stretched node named after the controller's CanvasCode,
    /// the same code under which MenuController registers that controller type. Pass that constant
    /// rather than a literal, so name and registration stay equal.
    /// </summary>
    private static RectTransform Screen(string name)
    {
        var root = Stretch(Node(name));
        root.SceneObject.AddComponent<CanvasGroup>();
        // Closed screens are fully transparent.
        root.SceneObject.AddComponent<CanvasGroupTween>().maxAlpha = 0;
        return root;
    }

    /// <summary>
    /// LocalLobby is the alias for the controller in the CharacterCustomization namespace; a second
    /// class called LobbyMenuController exists in Kelvorn.Game.Menus, so the bare name is best
    /// avoided here.
    /// </summary>
    public static Template Lobby() => new(LobbyKey, () =>
    {
        var theme = Theme;
        var root = Screen(LocalLobby.CanvasCode);
        var lobby = root.SceneObject.AddComponent<LocalLobby>();

        var title = At(Node("Title", root), new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, -14), new Vector2(0.5f, 1));
        var titleText = Text(title, "KELVORN", 44);
        titleText.Bold = true;
        titleText.Color = ThemeArt.Gold;
        var subtitle = At(Node("Subtitle", root), new Vector2(0.5f, 1), new Vector2(600, 24), new Vector2(0, -70), new Vector2(0.5f, 1));
        Text(subtitle, "Local character slot", 16).Color = Muted;

        var block = At(Node("User", root), new Vector2(0, 1), new Vector2(340, 80), new Vector2(20, -18), new Vector2(0, 1));
        KelvornTheme.Skin(Panel(block, Color.White), theme.Panel);
        var info = block.SceneObject.AddComponent<HUDUserInfo>();
        info.test = true;
        lobby._HUDUserInfo = info;
        info.characterName_text = Text(At(Node("Name", block), new Vector2(0, 1), new Vector2(300, 28), new Vector2(18, -12), new Vector2(0, 1)), "", 20, TextAnchor.MiddleLeft);
        info.characterName_text.Bold = true;
        Text(At(Node("Level Label", block), new Vector2(0, 0), new Vector2(50, 22), new Vector2(18, 12), new Vector2(0, 0)), "Level", 14, TextAnchor.MiddleLeft).Color = Muted;
        info.level_text = Text(At(Node("Level", block), new Vector2(0, 0), new Vector2(200, 22), new Vector2(66, 12), new Vector2(0, 0)), "", 14, TextAnchor.MiddleLeft);
        info.level_text.Color = ThemeArt.Gold;

        // One row per button of the left column, top to bottom. The label serves as caption and as
        // node name, and the action receives the lobby as an argument instead of capturing it.
        var buttons = new (string Label, string Icon, Action<LocalLobby> Click)[]
        {
            ("Character", "character_1", l => l.InputCreateCharacter()),
            ("Chests", "card_rarity_4", l => l.InputOpenChests()),
            ("Pets", "item_2", l => l.InputOpenPets()),
            ("Free rewards", "coin_2", l => l.InputAdvertisingWindow()),
            ("Options", "classification_1", l => l.OpenOptions()),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Five buttons 52 high at a step of 60 leave gaps of 8. The offsets run 120, 60, 0,
            // -60, -120, so the column is centred on the middle of the left edge; a sixth row
            // would need a higher start than 120 to stay centred.
            var rt = At(Node(buttons[i].Label, root), new Vector2(0, 0.5f), new Vector2(220, 52), new Vector2(24, 120 - i * 60), new Vector2(0, 0.5f));
            var label = MenuButton(rt, theme.Button, buttons[i].Label, 17, lobby, buttons[i].Click);
            label.Alignment = TextAnchor.MiddleLeft;
            // Makes room for the icon. For a label stretched over the 220 wide button with a
            // centred pivot, 62 less width and a shift of 31 put its left edge at 62 and keep its
            // right edge at 220; the icon covers 8 to 52.
            label.RectTransform.AnchorMin = new Vector2(0, 0);
            label.RectTransform.SizeDelta = new Vector2(-62, 0);
            label.RectTransform.AnchoredPosition = new Vector2(31, 0);
            var picture = Panel(At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(8, 1), new Vector2(0, 0.5f)), Color.White);
            picture.Sprite = Icon(buttons[i].Icon);
            // The icon lies over the button, so it is left out of pointer hits and the button's
            // own image receives them.
            picture.RaycastTarget = false;
        }

        var play = At(Node("Play", root), new Vector2(0.5f, 0), new Vector2(300, 66), new Vector2(0, 40), new Vector2(0.5f, 0));
        MenuButton(play, theme.GoldButton, "ENTER THE WORLD", 24, lobby, l => l.InputConnectLobby(), Color.FromBytes(40, 22, 6));
        var rooms = new (string Label, Action<LocalLobby> Click)[] { ("Rooms", l => l.InputRoomList()), ("Create room", l => l.InputCreateRoom()) };
        for (int i = 0; i < rooms.Length; i++)
        {
            // Places one button on each side of Play: index 0 at -230, index 1 at +230. Play
            // reaches 150 from the centre and these start at 165, a gap of 15. Heights share one
            // middle line too: 40 + 66 / 2 and 50 + 46 / 2 are both 73. The sign test only serves
            // two entries; a third would land on the second.
            var rt = At(Node(rooms[i].Label, root), new Vector2(0.5f, 0), new Vector2(130, 46), new Vector2((i == 0 ? -1 : 1) * 230, 50), new Vector2(0.5f, 0));
            MenuButton(rt, theme.Button, rooms[i].Label, 16, lobby, rooms[i].Click);
        }

        var engine = At(Node("Connected Players", root), new Vector2(0, 0), new Vector2(340, 44), new Vector2(24, 10), new Vector2(0, 0));
        // Starts with a count of 0. MenuController.UpdateEngineInfo rewrites this label when the
        // lobby opens and when a player count arrives, unless the root has an engineText of its
        // own, which it prefers.
        lobby.engineText = Text(engine, MenuController.EngineInfoText(0), 14, TextAnchor.MiddleLeft);
        lobby.engineText.Color = Muted;
        var links = new (string Label, Action<LocalLobby> Click)[] { ("Discord", l => l.OpenDiscord()), ("Youtube", l => l.OpenYoutube()) };
        for (int i = 0; i < links.Length; i++)
        {
            // Counts back from the right edge, so the last link stays at -24 however many there
            // are: with two, the offsets are -128 and -24, and a step of 104 leaves 8 between
            // buttons 96 wide.
            var rt = At(Node(links[i].Label, root), new Vector2(1, 0), new Vector2(96, 30), new Vector2(-24 - (links.Length - 1 - i) * 104, 12), new Vector2(1, 0));
            MenuButton(rt, theme.Button, links[i].Label, 14, lobby, links[i].Click);
        }

        // What travels with the open screen: the currencies and the shared close button.
        var travelling = Stretch(Node("Travelling", root));
        // Currency types in display order, left to right. The number becomes the slot's type and
        // also picks the icon, so type 2 shows "coin_2".
        int[] coins = { 1, 2 };
        for (int i = 0; i < coins.Length; i++)
        {
            // Also laid out from the right: type 1 at -264, type 2 at -84. The 84 clears the close
            // button, which takes 20 + 48 = 68 from the edge.
            var rt = At(Node("Currency " + coins[i].ToString(CultureInfo.InvariantCulture), travelling), new Vector2(1, 1), new Vector2(170, 40), new Vector2(-84 - (coins.Length - 1 - i) * 180, -20), new Vector2(1, 1));
            KelvornTheme.Skin(Panel(rt, Color.White), theme.Field);
            var slot = rt.SceneObject.AddComponent<CurrencySlot>();
            slot.type = coins[i];
            var coin = Panel(At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(-6, 0), new Vector2(0, 0.5f)), Color.White);
            coin.Sprite = Icon("coin_" + coins[i].ToString(CultureInfo.InvariantCulture));
            coin.RaycastTarget = false;
            slot.amount_text = Text(At(Node("Amount", rt), new Vector2(0, 0.5f), new Vector2(120, 30), new Vector2(40, 0), new Vector2(0, 0.5f)), "0", 17, TextAnchor.MiddleLeft);
            slot.amount_text.Bold = true;
            slot.pivot = coin.RectTransform;
            lobby.currencySlots.Add(slot);
            // Order matters: MenuController.ConfigureCurrencyPosition pairs these rectangles with
            // its position list by index. A rectangle beyond the end of that list keeps the
            // position given above.
            lobby.currencyRect.Add(rt);
        }
        var close = At(Node("Close", travelling), new Vector2(1, 1), new Vector2(48, 48), new Vector2(-20, -16), new Vector2(1, 1));
        var (closeButton, closeImage, _) = UiBuild.Button(close, "", 1, Color.White);
        KelvornTheme.Skin(closeImage, theme.Close);
        // No action is attached at build time, so the button starts disabled. MenuController
        // supplies one through the lobby's ConfigureCloseButton when the settings or customization
        // screen opens.
        closeButton.Interactable = false;
        lobby.closeButton = closeButton;
        // One stretched node is handed over instead of its parts: MenuController reparents each
        // entry of poolObjects under the opening screen, and the currencies and close button come
        // along as children. Anything else that should travel belongs under this node.
        lobby.poolObjects.Add(travelling);
        return root.SceneObject;
    });

    /// <summary>
    /// The figure goes to the controller as paintableElementManager, and both panel buttons call
    /// back into that same controller, so this builder holds no navigation of its own.
    /// </summary>
    public static Template Settings() => new(SettingsKey, () =>
    {
        var theme = Theme;
        var root = Screen(CharacterSettingsMenuController.CanvasCode);
        var screen = root.SceneObject.AddComponent<CharacterSettingsMenuController>();
        var (cloud, figure) = CloudAndFigure(root);
        screen.CloudController = cloud;
        screen.paintableElementManager = figure;

        var panel = At(Node("Attributes", root), new Vector2(1, 0.5f), new Vector2(440, 520), new Vector2(-40, -10), new Vector2(1, 0.5f));
        KelvornTheme.Skin(Panel(panel, Color.White), theme.Panel);
        var heading = Text(At(Node("Heading", panel), new Vector2(0.5f, 1), new Vector2(400, 40), new Vector2(0, -14), new Vector2(0.5f, 1)), "Character", 24);
        heading.Bold = true;
        heading.Color = ThemeArt.Gold;
        var attributes = At(Node("Text", panel), new Vector2(0.5f, 1), new Vector2(380, 340), new Vector2(0, -64), new Vector2(0.5f, 1));
        screen.attribute_text = Text(attributes, "", 15, TextAnchor.UpperLeft);
        attributes.SceneObject.SetActive(false);
        var customize = At(Node("Customize", panel), new Vector2(0, 0), new Vector2(190, 56), new Vector2(20, 20), new Vector2(0, 0));
        ActionButton(customize, theme.GoldButton, "Customize", () => screen.Input_OpenCharacterCustomization(), ThemeArt.Ink);
        var upgrades = At(Node("Upgrades", panel), new Vector2(1, 0), new Vector2(190, 56), new Vector2(-20, 20), new Vector2(1, 0));
        ActionButton(upgrades, theme.Button, "Upgrades", () => screen.Input_OpenUpgrades());
        return root.SceneObject;
    });

    /// <summary>
    /// Three windows are stacked on one tab body and only the outfit is left active, so that is the
    /// tab first seen. Titles, windowId values and the windows list describe the same three tabs
    /// and have to be changed together.
    /// </summary>
    public static Template Customization() => new(CustomizationKey, () =>
    {
        var theme = Theme;
        var root = Screen(CustomizationMenuController.CanvasCode);
        var screen = root.SceneObject.AddComponent<CustomizationMenuController>();
        var (cloud, figure) = CloudAndFigure(root);
        screen.CloudController = cloud;
        screen.paintableElementManager = figure;
        var body = At(Node("Body", root), new Vector2(0, 0), new Vector2(160, 52), new Vector2(40, 40), new Vector2(0, 0));
        ActionButton(body, theme.Button, "Body", screen.InputChangeBody);

        var panel = At(Node("Editor", root), new Vector2(1, 0.5f), new Vector2(580, 600), new Vector2(-20, -20), new Vector2(1, 0.5f));
        KelvornTheme.Skin(Panel(panel, Color.White), theme.Panel);
        var bar = Area(panel, "Tab Bar", 20, 16, 540, 42);
        var tabs = bar.SceneObject.AddComponent<StoreTabManager>();
        tabs.root = bar.SceneObject;
        tabs.selectedTab = theme.GoldButton;
        tabs.notSelectedTab = theme.Button;
        string[] titles = { "Outfit", "Techniques", "Transformations" };
        for (int i = 0; i < titles.Length; i++)
        {
            // Three tabs of 172 at a step of 184 start at 0, 184 and 368 and end exactly at the
            // bar's width of 540. Another title needs narrower tabs.
            var rt = At(Node("Tab " + i.ToString(CultureInfo.InvariantCulture), bar), new Vector2(0, 1), new Vector2(172, 42), new Vector2(i * 184, 0), new Vector2(0, 1));
            var (button, image, label) = UiBuild.Button(rt, "", 15, Color.White);
            // Each tab starts with the unselected face; the manager holds both faces to tell the
            // chosen one apart.
            KelvornTheme.Skin(image, theme.Button);
            label.Bold = true;
            var tab = rt.SceneObject.AddComponent<StoreTab>();
            tab.button = button;
            tab.background = image;
            tab.tittle = label;
            // The button was built without a caption; its title travels in tittleHash, next to the
            // tab whose label is to show it.
            tabs.tabs.Add(new StoreTabManager.Tab { tittleHash = titles[i], storeTab = tab });
        }
        screen.StoreTabManager = tabs;
        // Begins 12 below the tab bar, which ends at 16 + 42 = 58, and leaves 20 free at the
        // bottom of the 600 high panel.
        var tabBody = Area(panel, "Tab Body", 20, 70, 540, 510);

        // Tab 0: the outfit editor.
        var outfit = Stretch(Node("Outfit", tabBody));
        var handler = outfit.SceneObject.AddComponent<CharacterCustomizationHandler>();
        handler.windowId = CustomizationMenuController.OutfitTab;
        // The same figure that the screen holds, so the outfit tab works on the one shown at the
        // left and not on a copy.
        handler.paintableElementManager = figure;
        // The bodies the tab offers, sold as plain items.
        foreach (int piece in new[] { 1, 5 }) handler.xxx.Add(new Kelvorn.Game.Backend.Records.DBOptionalOutfitItem { optionalItemId = piece });
        var editor = outfit.SceneObject.AddComponent<CharacterCustomizationManager>();
        editor.TabController.Content = Area(outfit, "Categories", 0, 0, 540, 44);
        // Repeats the width of the category area above; change both together.
        editor.TabController.VisibleWidth = 540;
        // The area below the categories is split into 300 for the pieces, a gap of 20 and 220 for
        // layers and colours. Both columns end at 396 (56 + 340 and 110 + 286), which leaves 44
        // above the buttons at 440.
        editor.GridController.Content = Area(outfit, "Pieces", 0, 56, 300, 340);
        editor.GridController.Columns = 5;
        editor.LayerController.Content = Area(outfit, "Layers", 320, 56, 220, 44);
        var colours = Area(outfit, "Colours", 320, 110, 220, 286);
        // Clips the swatches to this area, so a long list of colours cannot draw over the buttons
        // below.
        colours.SceneObject.AddComponent<RectMask>();
        editor.ColorSlotHandler.colorSlotController.Content = Stretch(Node("Swatches", colours));
        handler.characterCustomizationManager = editor;
        // Save and Version pass null as their action, so no listener is added here; the handler is
        // given the buttons themselves.
        handler.saveButton = ActionButton(Area(outfit, "Save", 0, 440, 170, 56), theme.GoldButton, "Save", null, ThemeArt.Ink);
        handler.versionButton = ActionButton(Area(outfit, "Version", 185, 440, 170, 56), theme.Button, "Version", null);
        // The two start differently: Save is visible but cannot be pressed, while Version is
        // hidden altogether.
        handler.saveButton.Interactable = false;
        handler.versionButton.SceneObject.SetActive(false);
        screen.characterCustomizationHandler = handler;

        // Tab 1: the technique set of the step.
        var techniques = Stretch(Node("Techniques", tabBody));
        var techniqueWindow = techniques.SceneObject.AddComponent<TechniqueTabWindow>();
        techniqueWindow.windowId = CustomizationMenuController.TechniquesTab;
        techniqueWindow.text = Text(Area(techniques, "Text", 0, 0, 540, 200), "", 16, TextAnchor.UpperLeft);
        screen.techniqueCustomizationHandler = techniqueWindow;
        techniques.SceneObject.SetActive(false);

        // Tab 2: the steps of the slot's transformation line.
        var steps = Stretch(Node("Transformations", tabBody));
        var transformation = steps.SceneObject.AddComponent<TransformationCustomizationHandler>();
        transformation.windowId = CustomizationMenuController.TransformationsTab;
        var stepTabs = steps.SceneObject.AddComponent<TransformationTabController>();
        // Equal to the width of the content area below, so a step's tab fills the column; keep the
        // two in line.
        stepTabs.TabWidth = 260;
        stepTabs.Content = Area(steps, "Steps", 0, 0, 260, 300);
        transformation.transformationTabController = stepTabs;
        screen.transformationCustomizationHandler = transformation;
        // The handler and the screen share this one controller, so both see the same steps.
        screen.transformationTabController = stepTabs;
        steps.SceneObject.SetActive(false);

        // Added in the order of the tab titles: outfit, techniques, transformations.
        screen.windows.Add(handler);
        screen.windows.Add(techniqueWindow);
        screen.windows.Add(transformation);
        return root.SceneObject;
    });

    // The cloud that carries the figure, and the figure itself, scaled up.
    private static (CloudController Cloud, PaintableElementManager Figure) CloudAndFigure(RectTransform root)
    {
        // The cloud lives on the main canvas; its target points are placed in a node of the same size.
        var clouds = Stretch(Node("Clouds", root));
        var cloud = clouds.SceneObject.AddComponent<CloudController>();
        cloud.content = clouds;
        var figureNode = At(Node("Figure", root), new Vector2(0.3f, 0.5f), new Vector2(96, 128));
        // Scales both axes alike, so the 96 × 128 figure covers 230.4 × 307.2 on the canvas while
        // its own layout still counts in the unscaled size.
        figureNode.LocalScale = new Vector2(FigureScale);
        return (cloud, figureNode.SceneObject.AddComponent<PaintableElementManager>());
    }

    /// <summary>
    /// Places a child by its top left corner, with y counted downwards from the parent's top. The
    /// canvas axis points up, hence the minus: the Save area at 0, 440 gets the position (0, -440).
    /// </summary>
    private static RectTransform Area(RectTransform parent, string name, float x, float y, float w, float h)
        => At(Node(name, parent), new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));

    /// <summary>
    /// Gives back the button, so the caller can disable or hide it. A null click adds no listener,
    /// and a null colour leaves the label as UiBuild made it.
    /// </summary>
    private static Button ActionButton(RectTransform rt, Sprite face, string text, Action? click, Color? textColor = null)
    {
        var (button, image, label) = UiBuild.Button(rt, text, 18, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        if (textColor != null) label.Color = textColor.Value;
        if (click != null) button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>
    /// The lobby's variant: it binds the lobby to the table's action when the listener is added,
    /// and gives back the label instead of the button because the left column still has to move its
    /// caption beside the icon.
    /// </summary>
    private static Label MenuButton(RectTransform rt, Sprite face, string text, float size, LocalLobby lobby, Action<LocalLobby> click, Color? textColor = null)
    {
        var (button, image, label) = UiBuild.Button(rt, text, size, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        if (textColor != null) label.Color = textColor.Value;
        button.OnClick.AddListener(() => click(lobby));
        return label;
    }
}
