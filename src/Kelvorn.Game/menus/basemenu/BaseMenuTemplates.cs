/*
 * Builds the lobby and character screens in code, as trees of nodes placed by anchor, size and
 * offset. Each template wraps a builder that looks up the theme and icons when it runs, makes a
 * root carrying the screen's controller, then hangs the widgets under it, storing in the
 * controller those it must update and binding clicks to its INPUT methods.
 * DressTransformationPanel instead decorates a panel that already exists. BaseMenuScene registers
 * the templates under the keys here and hands both lists of currency positions to the
 * MenuController.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>Builds the simple set's lobby and character screens on a 1280 × 720 canvas.</summary>
public static class BaseMenuTemplates
{
    /// <summary>
    /// BaseMenuScene uses these keys both to register the templates and in the menu's asset
    /// references, so the two stay in step only through these constants.
    /// </summary>
    public const string LobbyKey = "menus/basemenu/lobby", PatcherKey = "menus/basemenu/patcher", CharacterKey = "menus/basemenu/character";
    /// <summary>
    /// Used twice for the figure: for its scale and for the height of its centre above the stage
    /// floor.
    /// </summary>
    public const float FigureScale = 2.4f;

    /// <summary>The attributes the character screen has a bar for.</summary>
    public static readonly AttributeType[] Bars =
    {
        AttributeType.Power, AttributeType.Defense, AttributeType.Energy, AttributeType.SoulRate, AttributeType.Speed, AttributeType.ComboSpeed,
    };

    /// <summary>Where the currency slots sit on the lobby: two by two in the top right corner.</summary>
    public static readonly Vector2[] LobbyCurrencyPositions =
    {
        new(-20 - 186, -20), new(-20, -20), new(-20 - 186, -68), new(-20, -68),
    };

    /// <summary>Where the currency slots go on the character screen: one row along the top right.</summary>
    public static readonly Vector2[] CharacterCurrencyPositions =
    {
        new(-20 - 3 * 186, -20), new(-20 - 2 * 186, -20), new(-20 - 186, -20), new(-20, -20),
    };

    /// <summary>
    /// The sprite database is looked up once and kept by the returned function. A key it has no
    /// sprite for, or a missing database, falls through to an icon made by ThemeIcons.
    /// </summary>
    private static Func<string, Sprite?> Icons()
    {
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        return key => sprites?.GetSprite(key) ?? ThemeIcons.Make(key);
    }

    /// <summary>
    /// The canvas group and its tween are added before the screen component, so they are already on
    /// the object when the component arrives.
    /// </summary>
    private static (RectTransform Root, T Screen) Screen<T>(string name) where T : Behaviour, new()
    {
        var root = Stretch(Node(name));
        root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<CanvasGroupTween>();
        return (root, root.SceneObject.AddComponent<T>());
    }

    /// <summary>
    /// The anchor is also passed as the pivot, so the position is the gap between a point of the
    /// parent and the same point of the button: anchor (1, 0) with (-24, 14) puts the button's
    /// bottom right corner 24 left of and 14 above the parent's. The name becomes both the node's
    /// name and the caption; without a text colour the caption keeps the one it was built with.
    /// </summary>
    private static Button ActionButton(RectTransform parent, string name, Sprite face, Vector2 anchor, Vector2 size, Vector2 position, Action click, float textSize = 17, Color? textColor = null)
    {
        var rt = At(Node(name, parent), anchor, size, position, anchor);
        var (button, image, label) = UiBuild.Button(rt, name, textSize, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        if (textColor != null) label.Color = textColor.Value;
        button.OnClick.AddListener(() => click());
        return button;
    }

    public static Template Lobby() => new(LobbyKey, () =>
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var icon = Icons();
        var (root, lobby) = Screen<LobbyMenuController>("BaseLobby");
        var title = At(Node("Title", root), new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, -14), new Vector2(0.5f, 1));
        var titleText = Text(title, "KELVORN", 44);
        titleText.Bold = true;
        titleText.Color = ThemeArt.Gold;
        lobby.HUD = LobbyTemplate.UserBlock(root, theme, icon, null);
        // Each slot goes into the slot and rect lists together, so one index means the same slot
        // in both. It also joins poolObjects, as the back button does further down.
        foreach (var slot in LobbyTemplate.Currencies(root, theme, icon, lobby.INPUT_Advertising))
        {
            lobby.currencySlots.Add(slot);
            lobby.currencyRect.Add((RectTransform)slot.Transform);
            lobby.poolObjects.Add(slot.Transform);
        }

        var menu = new (string Label, Action<LobbyMenuController> Click)[]
        {
            ("Characters", l => l.INPUT_CharacterSettings()),
            ("Ranking", l => l.INPUT_Ranking()),
            ("Free rewards", l => l.INPUT_Advertising()),
            ("Inventory", l => l.INPUT_Inventory()),
        };
        for (int i = 0; i < menu.Length; i++)
        {
            // Copied to a local because the loop's i is shared by the lambdas: reading menu[i] at
            // click time would use the final i, 4, which is past the end.
            var click = menu[i].Click;
            // Rows are 76 apart, at 110, 34, -42 and -118 from the centre, which leaves 16 between
            // buttons 60 high. Only the first gets the gold face and dark text.
            ActionButton(root, menu[i].Label, i == 0 ? theme.GoldButton : theme.Button, new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, 110 - i * 76),
                () => click(lobby), 22, i == 0 ? ThemeArt.Ink : null);
        }
        var corner = new (string Label, Action<LobbyMenuController> Click)[]
        {
            ("Options", l => l.INPUT_Options()),
            ("Discord", l => l.INPUT_Discord()),
            ("Facebook", l => l.INPUT_Facebook()),
            ("Youtube", l => l.INPUT_Youtube()),
        };
        for (int i = 0; i < corner.Length; i++)
        {
            var click = corner[i].Click;
            // Left edges fall at 24, 142, 260 and 378, leaving 8 between buttons 110 wide.
            ActionButton(root, corner[i].Label, theme.Button, new Vector2(0, 0), new Vector2(110, 34), new Vector2(24 + i * 118, 14), () => click(lobby), 14);
        }
        // The way back serves the character screen too, so it travels with it.
        var back = ActionButton(root, "Back", theme.LeaveButton, new Vector2(1, 0), new Vector2(130, 44), new Vector2(-24, 14), lobby.INPUT_Close);
        lobby.poolObjects.Add(back.Transform);
        return root.SceneObject;
    });

    /// <summary>The transformation panel in the theme: its body and a title plate over the cards.</summary>
    public static void DressTransformationPanel(RectTransform panel)
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var body = panel.SceneObject.GetComponent<Image>();
        // A panel without an Image on its own object keeps its look but still gets the title
        // plate. Each call adds another plate, so a panel should be dressed once.
        if (body != null) KelvornTheme.Skin(body, theme.Panel);
        var plate = At(Node("Title", panel), new Vector2(0.5f, 1), new Vector2(300, 42), new Vector2(0, -8), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Plate);
        var text = Text(Stretch(Node("Text", plate)), "Transformations", 21);
        text.Bold = true;
        text.Color = ThemeArt.Ink;
    }

    public static Template Character() => new(CharacterKey, () =>
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var icon = Icons();
        var (root, screen) = Screen<CharacterMenuController>("BaseCharacter");
        var ui = root.SceneObject.AddComponent<CharacterMenuControllerUI>();
        ui.purchaseRect.icon = theme.GoldButton;
        ui.selectRect.icon = theme.Button;
        // The controller and its UI component sit on the same root; this link is set here by hand,
        // and the UI's buttons are filled in further down.
        screen._ui = ui;

        var frame = At(Node("Frame", root), new Vector2(0.5f, 0.5f), new Vector2(1040, 560), new Vector2(0, -20));
        KelvornTheme.Skin(Panel(frame, Color.White), theme.Panel);
        var plate = At(Node("Title", frame), new Vector2(0.5f, 1), new Vector2(260, 42), new Vector2(0, 18), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Plate);
        var plateText = Text(Stretch(Node("Text", plate)), "Characters", 21);
        plateText.Bold = true;
        plateText.Color = ThemeArt.Ink;

        // The picker on the left: the shown character's face between its arrows.
        var picker = At(Node("Picker", frame), new Vector2(0, 0.5f), new Vector2(110, 300), new Vector2(30, 0), new Vector2(0, 0.5f));
        KelvornTheme.Skin(Panel(picker, Color.White), theme.Field);
        // The flag gives the direction: Up passes false and Down passes true.
        ActionButton(picker, "Up", theme.Button, new Vector2(0.5f, 1), new Vector2(80, 44), new Vector2(0, -10), () => screen.INPUT_NextCharacter(false));
        ActionButton(picker, "Down", theme.Button, new Vector2(0.5f, 0), new Vector2(80, 44), new Vector2(0, 10), () => screen.INPUT_NextCharacter(true));
        var face = Panel(At(Node("Face", picker), new Vector2(0.5f, 0.5f), new Vector2(80, 80)), Color.White);
        // The face is only a picture, so it is kept out of pointer hits.
        face.RaycastTarget = false;
        screen.faceImage = face;

        // The figure on its stage, its name above.
        var stage = At(Node("Stage", frame), new Vector2(0, 0.5f), new Vector2(320, 360), new Vector2(170, 10), new Vector2(0, 0.5f));
        KelvornTheme.Skin(Panel(stage, Color.White), theme.Field);
        screen.characterName_text = Text(At(Node("Name", stage), new Vector2(0.5f, 1), new Vector2(300, 34), new Vector2(0, -8), new Vector2(0.5f, 1)), "", 26);
        screen.characterName_text.Bold = true;
        screen.characterName_text.Color = ThemeArt.Gold;
        // The pivot is the figure's centre, so the offset is 30 plus half the generated frame's
        // height at FigureScale. That keeps the frame's lower edge 30 above the stage floor when
        // the scale changes.
        var figure = At(Node("Figure", stage), new Vector2(0.5f, 0), new Vector2(96, 128),
            new Vector2(0, 30 + LookArtGenerator.FrameHeight * PaintableElementManager.GeneratedIconScale / 2 * FigureScale), new Vector2(0.5f, 0.5f));
        figure.LocalScale = new Vector2(FigureScale);
        screen.paintableElementManager = figure.SceneObject.AddComponent<PaintableElementManager>();
        ui.characterButton = ActionButton(frame, "Character", theme.GoldButton, new Vector2(0, 0), new Vector2(150, 50), new Vector2(170, 30), ui.INPUT_CharacterButtonClickEvent, 16, ThemeArt.Ink);
        // ActionButton used the node name as the caption, so the visible text is replaced
        // afterwards. The lookup relies on the label ActionButton has just made.
        ui.characterButton.SceneObject.GetComponentInChildren<Label>()!.Text = "Buy / Equip";
        ui.purchaseSkinButton = ActionButton(frame, "Skin", theme.GoldButton, new Vector2(0, 0), new Vector2(160, 50), new Vector2(330, 30), ui.INPUT_OnSkinSubButtonClick, 16, ThemeArt.Ink);
        ui.purchaseSkinButton.SceneObject.GetComponentInChildren<Label>()!.Text = "Outfit";
        ActionButton(stage, "Next outfit", theme.Button, new Vector2(1, 1), new Vector2(110, 32), new Vector2(-8, -48), screen.INPUT_ChangeSkin, 13);

        // The numbers and bars on the right.
        var info = At(Node("Info", frame), new Vector2(1, 1), new Vector2(480, 120), new Vector2(-30, -70), new Vector2(1, 1));
        // These texts start empty and are handed to attributeHUD, which holds the level,
        // experience and kill labels together with the bars added below.
        screen.attributeHUD.levelText = Text(At(Node("Level", info), new Vector2(0, 1), new Vector2(230, 28), new Vector2(0, 0), new Vector2(0, 1)), "", 18, TextAnchor.MiddleLeft);
        screen.attributeHUD.expText = Text(At(Node("Experience", info), new Vector2(1, 1), new Vector2(240, 28), new Vector2(0, 0), new Vector2(1, 1)), "", 18, TextAnchor.MiddleRight);
        screen.attributeHUD.KDText = Text(At(Node("Kills", info), new Vector2(0, 1), new Vector2(480, 28), new Vector2(0, -34), new Vector2(0, 1)), "", 17, TextAnchor.MiddleLeft);
        for (int i = 0; i < Bars.Length; i++)
        {
            // Rows start 150 below the frame's top and step by 32, so the sixth begins at 310 and
            // ends at 336. The action buttons begin 480 below the top, which leaves room for ten
            // rows at this spacing.
            var rt = At(Node("Bar " + Bars[i], frame), new Vector2(1, 1), new Vector2(480, 26), new Vector2(-30, -150 - i * 32), new Vector2(1, 1));
            var bar = rt.SceneObject.AddComponent<AttributeValueBar>();
            bar.type = Bars[i];
            bar.tittle_text = Text(At(Node("Title", rt), new Vector2(0, 0.5f), new Vector2(180, 26), new Vector2(0, 0), new Vector2(0, 0.5f)), "", 15, TextAnchor.MiddleLeft);
            // Ends 50 short of the row's right edge, which leaves the 46 wide number its place
            // with 4 to spare.
            var back = At(Node("Back", rt), new Vector2(1, 0.5f), new Vector2(240, 16), new Vector2(-50, 0), new Vector2(1, 0.5f));
            KelvornTheme.Skin(Panel(back, Color.White), theme.Field);
            bar.filled = Panel(Stretch(Node("Fill", back)), Color.White);
            bar.filled.Sprite = theme.PassFill;
            // The Filled type is what lets the FillAmount set by AttributeValueBar.Configure show
            // as a partial bar: with the default full value of 10, an amount of 4 fills 0.4 of it.
            bar.filled.Type = ImageType.Filled;
            bar.filled.RaycastTarget = false;
            bar.value_text = Text(At(Node("Value", rt), new Vector2(1, 0.5f), new Vector2(46, 26), new Vector2(0, 0), new Vector2(1, 0.5f)), "", 15, TextAnchor.MiddleRight);
            screen.attributeHUD.huds.Add(bar);
        }
        var actions = new (string Label, Action Click, bool NeedsOwned)[]
        {
            ("Transformations", screen.INPUT_Transformations, true),
            ("Upgrades", screen.INPUT_Upgrades, true),
            ("Ranking", screen.INPUT_Ranking, false),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            // Placed from the right edge: the offsets are -354, -192 and -30, so buttons 150 wide
            // stand 12 apart. An added entry takes the right end and pushes the earlier ones left.
            var button = ActionButton(frame, actions[i].Label, theme.Button, new Vector2(1, 0), new Vector2(150, 50), new Vector2(-30 - (actions.Length - 1 - i) * 162, 30), actions[i].Click, 15);
            // Transformations and Upgrades join unlockButtons; Ranking stays out, so whatever the
            // UI does to that list leaves it alone.
            if (actions[i].NeedsOwned) ui.unlockButtons.Add(button);
        }
        return root.SceneObject;
    });
}
