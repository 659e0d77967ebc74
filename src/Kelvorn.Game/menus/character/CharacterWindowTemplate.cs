/*
 * Builds the character window's node tree in code and hands its parts to the components that run
 * it. Build makes the root with its CharacterMenuController, then BuildFigureSide and BuildTabs
 * fill the two halves and store buttons, texts and handlers in that controller's fields. List
 * makes each tab's scroll list and gives it a row template, and SlotTabs adds the strip of slots
 * where a tab needs one. Most numbers are canvas units that depend on one another, so moving or
 * resizing one part usually means checking its neighbours.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// Builds the character window on a 1280 × 720 canvas: the figure with its name, level, experience,
/// badge, arrows and attribute bars on the left; the tab bar with the four tabs and their lists on the
/// right; the action button and the side-window buttons under the figure.
/// </summary>
public static class CharacterWindowTemplate
{
    public const string Key = "menus/character";
    /// <summary>
    /// RowHeight serves both as the layout height of the rows and as the templateHeight the
    /// handlers receive, so the two agree as long as this constant is used for both.
    /// </summary>
    public const float RowHeight = 64f, HeaderHeight = 24f;
    /// <summary>
    /// Enters the figure's vertical offset as well as its scale, so the figure keeps its distance
    /// from the stage floor when this changes.
    /// </summary>
    public const float FigureScale = 2.2f;

    /// <summary>The tab bar's title keys, in tab order.</summary>
    public static readonly string[] TabKeys = { "a178", "a179", "a180", CharacterMenuController.OwnedTransformationTabKey };

    private static readonly Color Muted = Color.FromBytes(190, 196, 220);
    /// <summary>
    /// Made on first use and then kept, so rows and slot tabs share one sprite.
    /// </summary>
    private static Sprite? s_highlightedRow;

    /// <summary>A selected row: the row's shape in the theme's gold.</summary>
    private static Sprite HighlightedRow => s_highlightedRow ??= ThemeArt.Row(Color.FromBytes(150, 104, 34));

    /// <summary>The coin pictures the price texts' &lt;sprite=N&gt; tags show: entry N is currency N.</summary>
    public static IReadOnlyList<Sprite> CoinSheet()
    {
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        Sprite Coin(int id)
        {
            string key = "coin_" + id.ToString(CultureInfo.InvariantCulture);
            return sprites?.GetSprite(key) ?? ThemeIcons.Make(key);
        }
        // Five entries, with index 0 only a filler that repeats coin 1: the ids are 1, 1, 2, 3, 4.
        // Without the filler each tag would show the next currency's coin.
        return Enumerable.Range(0, 5).Select(i => Coin(Math.Max(1, i))).ToList();
    }

    /// <summary>
    /// Everything sits inside the factory delegate, so theme and sprites are looked up when the
    /// delegate runs and not when Build is called.
    /// </summary>
    public static Template Build() => new(Key, () =>
    {
        // Without a current theme a new one is made, so the window can be built either way.
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        Sprite? Icon(string key) => sprites?.GetSprite(key) ?? ThemeIcons.Make(key);
        var coins = CoinSheet();

        var root = Stretch(Node(CharacterMenuController.CanvasCode));
        root.SceneObject.AddComponent<CanvasGroup>();
        var window = root.SceneObject.AddComponent<CharacterMenuController>();
        // Purchase and save share the gold look. The disabled sprite is the same field sprite the
        // action button is first skinned with in BuildFigureSide, so the button starts out looking
        // disabled.
        window.purchaseSprite = theme.GoldButton;
        window.equipSprite = theme.Button;
        window.saveSprite = theme.GoldButton;
        window.disabledSprite = theme.Field;

        // Centred on the 1280 × 720 canvas, the frame leaves 30 units at each side and 20 above
        // and below. The title plate (18) and the close button (14) stick out into that margin and
        // still fit.
        var frame = At(Node("Frame", root), new Vector2(0.5f, 0.5f), new Vector2(1220, 680));
        KelvornTheme.Skin(Panel(frame, Color.White), theme.Panel);

        var title = At(Node("Title", frame), new Vector2(0.5f, 1), new Vector2(300, 44), new Vector2(-300, 18), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(title, Color.White), theme.Plate);
        window._ui.tittle_text = Text(Stretch(Node("Text", title)), "", 22);
        window._ui.tittle_text.Bold = true;
        window._ui.tittle_text.Color = ThemeArt.Ink;

        var close = At(Node("Close", frame), new Vector2(1, 1), new Vector2(44, 44), new Vector2(14, 14), new Vector2(1, 1));
        var (closeButton, closeImage, _) = UiBuild.Button(close, "", 1, Color.White);
        KelvornTheme.Skin(closeImage, theme.Close);
        window._ui.closeButton = closeButton;

        BuildFigureSide(frame, theme, window, Icon);
        BuildTabs(frame, theme, window, coins);
        // Has to follow BuildFigureSide, which creates the action button's label. The sheet lets
        // the label show coin pictures in a price.
        window._ui.actionButtonText!.SpriteSheet = coins;
        return root.SceneObject;
    });

    /// <summary>
    /// Fills the left half, 480 × 640. Measured from the top, the stage covers 96 to 386 and the
    /// bars 394 to 514, where the action button begins, so there is no spare height between bars
    /// and button.
    /// </summary>
    private static void BuildFigureSide(RectTransform frame, KelvornTheme theme, CharacterMenuController window, Func<string, Sprite?> icon)
    {
        var side = At(Node("Character", frame), new Vector2(0, 0), new Vector2(480, 640), new Vector2(20, 20), new Vector2(0, 0));
        var name = At(Node("Name", side), new Vector2(0.5f, 1), new Vector2(360, 34), new Vector2(0, -20), new Vector2(0.5f, 1));
        window._ui.character_text = Text(name, "", 26);
        window._ui.character_text.Bold = true;
        window._ui.character_text.Color = ThemeArt.Gold;
        var level = At(Node("Level", side), new Vector2(0, 1), new Vector2(200, 24), new Vector2(20, -62), new Vector2(0, 1));
        window._ui.level_text = Text(level, "", 17, TextAnchor.MiddleLeft);
        var experience = At(Node("Experience", side), new Vector2(1, 1), new Vector2(200, 24), new Vector2(-20, -62), new Vector2(1, 1));
        window._ui.experience_text = Text(experience, "", 15, TextAnchor.MiddleRight);
        var badge = At(Node("Classification", side), new Vector2(0, 1), new Vector2(48, 48), new Vector2(20, -92), new Vector2(0, 1));
        window._ui.classificationImage = Panel(badge, Color.White);
        // The badge is only a picture and should not catch clicks.
        window._ui.classificationImage.RaycastTarget = false;

        // The figure on its stage between the arrows.
        var stage = At(Node("Stage", side), new Vector2(0.5f, 1), new Vector2(300, 290), new Vector2(0, -96), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(stage, Color.White), theme.Field);
        // The pivot is the figure's centre, so it is raised by half its scaled height plus 24,
        // which leaves the lower edge of the drawn frame 24 units above the stage floor.
        var figure = At(Node("Figure", stage), new Vector2(0.5f, 0), new Vector2(96, 128),
            new Vector2(0, 24 + LookArtGenerator.FrameHeight * PaintableElementManager.GeneratedIconScale / 2 * FigureScale), new Vector2(0.5f, 0.5f));
        figure.LocalScale = new Vector2(FigureScale);
        window.paintableElementManager = figure.SceneObject.AddComponent<PaintableElementManager>();
        // Raised 80 above the middle of the side, the arrows are centred 240 below its top, level
        // with the stage's centre at 241. Each covers 20 to 72 from its edge and the stage starts
        // at 90, which leaves 18 between them.
        window._ui.leftButton = Arrow(side, theme, "<", new Vector2(0, 0.5f), new Vector2(20, 80));
        window._ui.rightButton = Arrow(side, theme, ">", new Vector2(1, 0.5f), new Vector2(-20, 80));

        // The attribute bars under the stage.
        var bars = At(Node("Attributes", side), new Vector2(0.5f, 1), new Vector2(420, 120), new Vector2(0, -394), new Vector2(0.5f, 1));
        var grid = bars.SceneObject.AddComponent<GridLayoutGroup>();
        // Two columns fill the width exactly: 205 + 10 + 205 = 420. Four rows take 4 * 22 + 3 * 4
        // = 100 of the 120 units, so a ninth bar would run past the bottom.
        grid.CellSize = new Vector2(205, 22);
        grid.Spacing = new Vector2(10, 4);
        var hud = bars.SceneObject.AddComponent<AttributeHUDController>();
        hud.content = bars;
        hud.template = AttributeBarTemplate(theme);
        window.attributeHUDController = hud;

        // The action button and the side windows along the bottom.
        var action = At(Node("Action", side), new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(0, 70), new Vector2(0.5f, 0));
        var (actionButton, actionImage, actionLabel) = UiBuild.Button(action, "", 20, Color.White);
        // Skinned as a plain field at first; the window holds the image and the other sprites to
        // change the look with.
        KelvornTheme.Skin(actionImage, theme.Field);
        actionLabel.Bold = true;
        window._ui.actionButton = actionButton;
        window._ui.actionButtonImage = actionImage;
        window._ui.actionButtonText = actionLabel;
        // The order is fixed by the code below, which assigns the buttons by index and picks the
        // statistics label at index 1.
        string[] names = { "Missions", "Statistics", "Ranking" };
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Offsets of -150, 0 and 150 with a width of 140 leave 10 units between the buttons.
            // The middle one is centred because of i - 1, which fits exactly three names.
            var rt = At(Node(names[i], side), new Vector2(0.5f, 0), new Vector2(140, 40), new Vector2((i - 1) * 150, 14), new Vector2(0.5f, 0));
            var (button, image, label) = UiBuild.Button(rt, names[i], 15, Color.White);
            KelvornTheme.Skin(image, theme.Button);
            label.Bold = true;
            buttons[i] = button;
            if (i == 1) window._ui.statisticsButtonText = label;
        }
        // The attribute-points window for the equipped character, beside the action button.
        var points = At(Node(PointsOpeners.Caption, side), new Vector2(0.5f, 0), new Vector2(100, 40), new Vector2(175, 78), new Vector2(0.5f, 0));
        var (pointsButton, pointsImage, pointsLabel) = UiBuild.Button(points, PointsOpeners.Caption, 15, Color.White);
        KelvornTheme.Skin(pointsImage, theme.Button);
        pointsLabel.Bold = true;
        // The listener is attached here and no window field refers to this button, unlike the
        // three side-window buttons, which are only stored in the window.
        pointsButton.OnClick.AddListener(() => PointsOpeners.Open(null));
        window._ui.missionButton = buttons[0];
        window._ui.statisticsButton = buttons[1];
        window._ui.rankingButton = buttons[2];
    }

    /// <summary>
    /// The anchor doubles as the pivot, so the offset is measured from the arrow's own outer edge
    /// and 20 and -20 give equal insets left and right.
    /// </summary>
    private static Button Arrow(RectTransform parent, KelvornTheme theme, string text, Vector2 anchor, Vector2 position)
    {
        var rt = At(Node("Arrow " + text, parent), anchor, new Vector2(52, 80), position, anchor);
        var (button, image, label) = UiBuild.Button(rt, text, 30, Color.White);
        KelvornTheme.Skin(image, theme.Button);
        label.Bold = true;
        return button;
    }

    /// <summary>
    /// One bar: the title takes 92 units on the left and the gauge 110 on the right, which leaves 3
    /// of the 205. The size equals the grid's cell size, so change both together.
    /// </summary>
    private static Template AttributeBarTemplate(KelvornTheme theme) => new("menus/character/attribute", () =>
    {
        var rt = At(Node("Attribute"), new Vector2(0, 1), new Vector2(205, 22));
        var bar = rt.SceneObject.AddComponent<AttributeHUD>();
        var back = At(Node("Back", rt), new Vector2(1, 0.5f), new Vector2(110, 14), Vector2.Zero, new Vector2(1, 0.5f));
        KelvornTheme.Skin(Panel(back, Color.White), theme.Field);
        var front = Stretch(Node("Fill", back));
        // A negative size on a stretched node shrinks it, here by 2 units on each side, so the
        // field behind shows as a border.
        front.SizeDelta = new Vector2(-4, -4);
        var fill = Panel(front, Color.White);
        fill.Sprite = theme.ExperienceFill;
        // A filled image is cut off by its fill amount instead of being resized, so the inset
        // stays correct at any value.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        bar.filled = fill;
        var title = At(Node("Title", rt), new Vector2(0, 0.5f), new Vector2(92, 22), Vector2.Zero, new Vector2(0, 0.5f));
        bar.tittle_text = Text(title, "", 13, TextAnchor.MiddleLeft);
        bar.tittle_text.Color = Muted;
        return rt.SceneObject;
    });

    /// <summary>
    /// Fills the right half. The bar's 42 and the body's 550 leave 8 of the 600 units between them,
    /// and the panel starts 20 units right of the figure side.
    /// </summary>
    private static void BuildTabs(RectTransform frame, KelvornTheme theme, CharacterMenuController window, IReadOnlyList<Sprite> coins)
    {
        var side = At(Node("Tabs", frame), new Vector2(1, 0), new Vector2(680, 600), new Vector2(-20, 20), new Vector2(1, 0));
        var bar = At(Node("Tab Bar", side), new Vector2(0, 1), new Vector2(680, 42), Vector2.Zero, new Vector2(0, 1));
        var manager = bar.SceneObject.AddComponent<StoreTabManager>();
        manager.root = bar.SceneObject;
        manager.selectedTab = theme.GoldButton;
        manager.notSelectedTab = theme.Button;
        manager.useTranslate = true;
        for (int i = 0; i < TabKeys.Length; i++)
        {
            // A step of 172 with a width of 164 leaves 8 between tabs, and the fourth ends at 3 *
            // 172 + 164 = 680, the full width of the bar. A fifth key would need narrower tabs.
            var rt = At(Node("Tab " + i.ToString(CultureInfo.InvariantCulture), bar), new Vector2(0, 1), new Vector2(164, 42), new Vector2(i * 172, 0), new Vector2(0, 1));
            var (button, image, label) = UiBuild.Button(rt, "", 16, Color.White);
            KelvornTheme.Skin(image, theme.Button);
            label.Bold = true;
            var tab = rt.SceneObject.AddComponent<StoreTab>();
            tab.button = button;
            tab.background = image;
            tab.tittle = label;
            // The visible label stays empty here; the tab carries the translation key for it
            // instead.
            manager.tabs.Add(new StoreTabManager.Tab { tittleHash = TabKeys[i], storeTab = tab });
        }
        window.storeTabManager = manager;

        var body = At(Node("Tab Body", side), new Vector2(0, 0), new Vector2(680, 550), Vector2.Zero, new Vector2(0, 0));
        KelvornTheme.Skin(Panel(body, Color.White), theme.Field);
        window.characterSkinHandler = List<CharacterSkinHandler, TemplateCharacterOutfit>(body, theme, CharacterMenuController.SkinsTab, 0, OutfitRow(theme, coins));
        // The 64 units kept free at the top hold the slot strip, which starts 4 below the edge and
        // is 56 high. The techniques tab uses the same value, and the tabs without slots pass 0.
        var transformations = List<CharacterTransformationHandler, TemplateCharacterTransformation>(body, theme, CharacterMenuController.TransformationsTab, 64, TransformationRow(theme, coins));
        // Slots are numbered from 1. These numbers become the tabs' indices, so they have to match
        // the slot numbers in the character's record.
        transformations.tabController = SlotTabs(transformations.SceneObject.Transform, theme, new[] { 1, 2, 3 });
        transformations.textBoxTemplate = HeaderTemplate();
        window.characterTransformationHandler = transformations;
        window.characterUpgradeHandler = List<CharacterUpgradeHandler, TemplateCharacterUpgrade>(body, theme, CharacterMenuController.UpgradesTab, 0, UpgradeRow(theme, coins));
        var techniques = List<CharacterTechniqueHandler, TemplateCharacterTechnique>(body, theme, CharacterMenuController.TechniquesTab, 64, TechniqueRow(theme, coins));
        techniques.tabController = SlotTabs(techniques.SceneObject.Transform, theme, CharacterTechniqueHandler.Slots, CharacterTechniqueHandler.SlotCaptions);
        window.characterTechniqueHandler = techniques;
    }

    /// <summary>A tab window: a scroll list filling the body below an optional strip of slot tabs.</summary>
    private static THandler List<THandler, TRow>(RectTransform body, KelvornTheme theme, int id, float top, Template row)
        where THandler : CharacterTab<TRow>, new() where TRow : Component
    {
        var rt = Stretch(Node("Tab " + id.ToString(CultureInfo.InvariantCulture), body));
        var list = Stretch(Node("List", rt));
        // Size and offset work together: with top = 64 the list is 80 shorter than the body and
        // sits 32 lower, which gives a margin of 72 above and 8 below. With top = 0 all margins
        // are 8.
        list.SizeDelta = new Vector2(-16, -16 - top);
        list.AnchoredPosition = new Vector2(0, -top / 2);
        var (_, content) = ScrollView(list, vertical: true, spacing: 4);
        var handler = rt.SceneObject.AddComponent<THandler>();
        handler.windowId = id;
        handler.content = content;
        handler.rowTemplate = row;
        handler.templateHeight = RowHeight;
        // Repeats the spacing given to ScrollView above. Row height and spacing are what the
        // handler has for working out its content size, so keep them equal to the real layout.
        handler.spacing = 4;
        // Each tab starts hidden, so the four overlapping windows in the body do not show at once.
        rt.SceneObject.SetActive(false);
        return handler;
    }

    /// <summary>
    /// Makes one square tab per index. Captions, when given, need at least as many entries as
    /// indices, or the lookup goes out of range; without them the slot number is the label.
    /// </summary>
    private static TabController SlotTabs(Transform parent, KelvornTheme theme, int[] indices, string[]? captions = null)
    {
        var strip = At(Node("Slots", parent), new Vector2(0, 1), new Vector2(664, 56), new Vector2(8, -4), new Vector2(0, 1));
        var tabs = strip.SceneObject.AddComponent<TabController>();
        for (int i = 0; i < indices.Length; i++)
        {
            // A step of 64 leaves 8 between the 56-unit squares. Ten slots need 632 of the strip's
            // 664 units, so an eleventh would not fit.
            var rt = At(Node("Slot " + indices[i].ToString(CultureInfo.InvariantCulture), strip), new Vector2(0, 1), new Vector2(56, 56), new Vector2(i * 64, 0), new Vector2(0, 1));
            var (button, background, label) = UiBuild.Button(rt, captions?[i] ?? indices[i].ToString(CultureInfo.InvariantCulture), 18, Color.White);
            KelvornTheme.Skin(background, theme.Row);
            var slot = rt.SceneObject.AddComponent<TabSlot>();
            slot.index = indices[i];
            slot.caption = captions?[i];
            slot.button = button;
            slot.UI.background_image = background;
            // Background and frame are the same image, so switching the frame sprite recolours the
            // whole square.
            slot.UI.frame_image = background;
            slot.UI.indexText = label;
            var iconNode = Stretch(Node("Icon", rt));
            iconNode.SizeDelta = new Vector2(-10, -10);
            // Transparent at first, so that an empty slot shows its number and not a white block.
            slot.UI.icon_image = Panel(iconNode, Color.Clear);
            // The icon covers most of the button and would otherwise take its clicks.
            slot.UI.icon_image.RaycastTarget = false;
            // The order counts: plain first, highlighted second, the same as for the rows'
            // background sprites.
            slot.frameSprites.Add(theme.Row);
            slot.frameSprites.Add(HighlightedRow);
            tabs.tabs.Add(slot);
        }
        return tabs;
    }

    /// <summary>
    /// A line title among the transformation rows; the handler makes and reuses copies of it
    /// through GetTextBox.
    /// </summary>
    private static Template HeaderTemplate() => new("menus/character/header", () =>
    {
        var rt = Node("Header");
        Layout(rt, HeaderHeight);
        var box = rt.SceneObject.AddComponent<TextBox>();
        box.tittle = Text(Stretch(Node("Text", rt)), "", 16, TextAnchor.MiddleLeft);
        box.tittle.Color = ThemeArt.Gold;
        box.tittle.Bold = true;
        return rt.SceneObject;
    });

    // The parts every row shares: the background, title, description and action button.
    private static RectTransform RowBase<T>(KelvornTheme theme, IReadOnlyList<Sprite> coins, out T row) where T : CharacterRow, new()
    {
        var rt = Node("Row");
        Layout(rt, RowHeight);
        var background = Panel(rt, Color.White);
        background.Sprite = theme.Row;
        // The whole row is the button, with the background as the graphic that reacts.
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        row = rt.SceneObject.AddComponent<T>();
        row.backgroundImage = background;
        row.rowButton = button;
        row.backgroundSprites.Add(theme.Row);
        row.backgroundSprites.Add(HighlightedRow);
        row.tittleText = Text(At(Node("Title", rt), new Vector2(0, 1), new Vector2(360, 26), new Vector2(14, -6), new Vector2(0, 1)), "", 17, TextAnchor.MiddleLeft);
        row.tittleText.Bold = true;
        row.descriptionText = Text(At(Node("Description", rt), new Vector2(0, 0), new Vector2(420, 24), new Vector2(14, 6), new Vector2(0, 0)), "", 13, TextAnchor.MiddleLeft);
        row.descriptionText.Color = Muted;
        row.priceText = Text(At(Node("Price", rt), new Vector2(1, 0.5f), new Vector2(120, 24), new Vector2(-170, 0), new Vector2(1, 0.5f)), "", 14, TextAnchor.MiddleRight);
        var action = At(Node("Action", rt), new Vector2(1, 0.5f), new Vector2(140, 46), new Vector2(-10, 0), new Vector2(1, 0.5f));
        // The Button returned here is dropped and the image takes no pointer hits, because the
        // action is only a caption on the row: rowButton is the one handed to the row. That fits
        // lists where a second click on the row triggers the action.
        var (_, image, label) = UiBuild.Button(action, "", 14, Color.White);
        KelvornTheme.Skin(image, theme.GoldButton);
        image.RaycastTarget = false;
        label.Bold = true;
        label.Color = ThemeArt.Ink;
        row.actionButton = action.SceneObject;
        row.actionButtonText = label;
        label.SpriteSheet = coins;
        // Hidden until the row has something to offer, so an unconfigured row shows no blank gold
        // button.
        action.SceneObject.SetActive(false);
        return rt;
    }

    private static Template OutfitRow(KelvornTheme theme, IReadOnlyList<Sprite> coins) => new("menus/character/skin", () =>
    {
        var rt = RowBase<TemplateCharacterOutfit>(theme, coins, out var row);
        // Unlike the action caption, this one keeps its own button component, so editing an outfit
        // stays separate from clicking its row. It also starts hidden.
        var edit = At(Node("Edit", rt), new Vector2(1, 0.5f), new Vector2(70, 40), new Vector2(-160, 0), new Vector2(1, 0.5f));
        var (button, image, _) = UiBuild.Button(edit, "Edit", 14, Color.White);
        KelvornTheme.Skin(image, theme.Button);
        row.editButton = edit.SceneObject;
        row.editButtonComponent = button;
        edit.SceneObject.SetActive(false);
        return rt.SceneObject;
    });

    /// <summary>
    /// Adds nothing to the shared base, so the row component itself is not needed here. Only the
    /// key and the component type set it apart from the technique row.
    /// </summary>
    private static Template TransformationRow(KelvornTheme theme, IReadOnlyList<Sprite> coins) => new("menus/character/transformation", () => RowBase<TemplateCharacterTransformation>(theme, coins, out _).SceneObject);

    private static Template TechniqueRow(KelvornTheme theme, IReadOnlyList<Sprite> coins) => new("menus/character/technique", () => RowBase<TemplateCharacterTechnique>(theme, coins, out _).SceneObject);

    /// <summary>
    /// Built without RowBase because the row as a whole is not clickable: there is no button on the
    /// background, and only Buy reacts.
    /// </summary>
    private static Template UpgradeRow(KelvornTheme theme, IReadOnlyList<Sprite> coins) => new("menus/character/upgrade", () =>
    {
        var rt = Node("Upgrade");
        Layout(rt, RowHeight);
        var background = Panel(rt, Color.White);
        background.Sprite = theme.Row;
        var row = rt.SceneObject.AddComponent<TemplateCharacterUpgrade>();
        // Narrower than the title in RowBase, since the progress bar begins at 312 in a row 664
        // wide.
        row.name_text = Text(At(Node("Name", rt), new Vector2(0, 1), new Vector2(260, 26), new Vector2(14, -6), new Vector2(0, 1)), "", 17, TextAnchor.MiddleLeft);
        row.name_text.Bold = true;
        row.description_text = Text(At(Node("Description", rt), new Vector2(0, 0), new Vector2(300, 24), new Vector2(14, 6), new Vector2(0, 0)), "", 13, TextAnchor.MiddleLeft);
        row.description_text.Color = Muted;
        // Bar and count share the same horizontal centre and are stacked around the row's middle:
        // the bar covers 1 to 15 above it and the count 2 to 22 below.
        var back = At(Node("Indicator", rt), new Vector2(0.5f, 0.5f), new Vector2(120, 14), new Vector2(40, 8));
        KelvornTheme.Skin(Panel(back, Color.White), theme.Field);
        var front = Stretch(Node("Fill", back));
        front.SizeDelta = new Vector2(-4, -4);
        row.indicator_image = Panel(front, Color.White);
        row.indicator_image.Sprite = theme.PassFill;
        row.indicator_image.Type = ImageType.Filled;
        row.indicator_image.FillMethod = FillMethod.Horizontal;
        row.feedback_text = Text(At(Node("Count", rt), new Vector2(0.5f, 0.5f), new Vector2(120, 20), new Vector2(40, -12)), "", 13);
        var buy = At(Node("Buy", rt), new Vector2(1, 0.5f), new Vector2(150, 50), new Vector2(-10, 0), new Vector2(1, 0.5f));
        var (button, image, label) = UiBuild.Button(buy, "", 13, Color.White);
        KelvornTheme.Skin(image, theme.GoldButton);
        label.Color = ThemeArt.Ink;
        label.Bold = true;
        row.button = button;
        row.purchase_text = label;
        // Needed for the price on the button, whose coin is drawn by a sprite tag in the text.
        label.SpriteSheet = coins;
        return rt.SceneObject;
    });
}
