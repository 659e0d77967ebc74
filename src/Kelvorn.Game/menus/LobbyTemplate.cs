/*
 * Lays out the lobby's node tree in code and wires it to one LobbyMenuController. Build wraps the
 * work in a lambda held by the template: it makes the root, adds the controller, then has private
 * builders hang their parts under that root. The builders store texts, images and buttons on the
 * controller and route clicks to its methods, so the controller has to exist before they run.
 * UserBlock and Currencies take plain callbacks instead of the controller, while Column, Row and
 * MenuButton turn tables of entries into buttons.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus;

/// <summary>
/// Builds the lobby screen on a 1280 × 720 canvas: the user block and the battle-pass bar at the top
/// left, the currencies and the hourly reward at the top right, the figure in the middle, the menu
/// buttons down both sides and the ways into the world along the bottom.
/// </summary>
public static class LobbyTemplate
{
    /// <summary>
    /// MainScene uses this key twice, to register the template and to point the lobby's screen
    /// reference at it, so both have to go on using the same constant.
    /// </summary>
    public const string Key = "menus/lobby";

    /// <summary>The figure's drawing scale over the preview's own size.</summary>
    public const float FigureScale = 2.6f;

    /// <summary>Where the figure's feet stand, in canvas units above the bottom edge (on the backdrop's stone ring).</summary>
    public const float FeetHeight = 140f;

    /// <summary>
    /// Shared by the player count and the user id, the two quieter texts.
    /// </summary>
    private static readonly Color Muted = Color.FromBytes(190, 196, 220);

    /// <summary>
    /// Theme and sprites are looked up inside the lambda, so they are read when the template runs
    /// it and not when Build is called.
    /// </summary>
    public static Template Build() => new(Key, () =>
    {
        // With no current theme a fresh one is made, so the builders below have skins to work
        // with.
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        // The database's sprite wins. ThemeIcons makes one from the same key when there is no
        // database or when it returns null for that key.
        Sprite? Icon(string key) => sprites?.GetSprite(key) ?? ThemeIcons.Make(key);

        var root = Stretch(Node("LobbyMenuController"));
        root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<CanvasGroupTween>();
        // Added before any builder runs, because they write into its fields and bind its methods
        // as click handlers.
        var lobby = root.SceneObject.AddComponent<LobbyMenuController>();

        // The figure, scaled up, its feet on the ring.
        var figureNode = At(Node("Figure", root), new Vector2(0.5f, 0), new Vector2(96, 128), new Vector2(0, FeetHeight + LookArtGenerator.FrameHeight * PaintableElementManager.GeneratedIconScale / 2 * FigureScale), new Vector2(0.5f, 0.5f));
        // Scaling works around the central pivot, so the node's centre is raised by half the
        // scaled height to keep the feet in place. If the unscaled drawing were 100 units high,
        // the centre would sit at 140 + 50 × 2.6 = 270, and the feet 130 below it, at 140. A new
        // FigureScale therefore needs no change to FeetHeight.
        figureNode.LocalScale = new Vector2(FigureScale);
        var figure = figureNode.SceneObject.AddComponent<LobbyFigure>();
        // The preview shares the figure's node and so takes on its scale.
        figure.preview = figureNode.SceneObject.AddComponent<PaintableElementManager>();
        lobby.figure = figure;

        var title = At(Node("Title", root), new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, -14), new Vector2(0.5f, 1));
        var titleText = Text(title, "KELVORN", 44);
        titleText.Bold = true;
        titleText.Color = ThemeArt.Gold;

        BuildUserBlock(root, theme, lobby, Icon);
        BuildBattlePass(root, theme, lobby, Icon);
        BuildCurrencies(root, theme, lobby, Icon);
        BuildHoursReward(root, theme, lobby, Icon);
        BuildOpenChests(root, theme, lobby, Icon);

        // The menus down both sides.
        var left = new (string Label, string Icon, Action<LobbyMenuController> Click)[]
        {
            ("Character", "character_1", l => l.InputCharacter()),
            ("Inventory", "item_1", l => l.InputOpenInventory()),
            ("Chests", "card_rarity_4", l => l.InputChests()),
            ("Missions", "classification_2", l => l.InputMissions()),
            ("Ranking", "classification_3", l => l.InputUserRanking()),
            ("Shop", "item_2", l => l.OpenShop()),
        };
        // Column places entries from top to bottom in array order and names each node after its
        // label. The click takes the controller as an argument, so the table captures no instance.
        var right = new (string Label, string Icon, Action<LobbyMenuController> Click)[]
        {
            ("Battle pass", "BattlePassLicense_BasicLicense", l => l.InputBattlePass()),
            ("Lucky wheel", "technique_2", l => l.InputLuckyWheels()),
            ("Chest store", "coin_1", l => l.InputStore()),
            ("Codes", "card_rarity_2", l => l.InputCodes()),
            ("Free rewards", "coin_2", l => l.InputAdvertisingWindow()),
            ("Clans", "classification_1", l => l.InputClans()),
        };
        // The left column is lowered by 30 to clear the battle-pass bar, which ends 192 below the
        // canvas top. Six buttons reach 170 above their middle, so on a 720-high canvas they start
        // at 360 + 30 - 170 = 220; without the shift they would start at 190 and touch the bar.
        Column(root, theme, lobby, Icon, left, new Vector2(0, 0.5f), new Vector2(24, -30));
        // Unshifted, this column starts 190 below the top, just under the hourly reward, which
        // ends at 124 + 62 = 186. A seventh entry would push it up into the reward.
        Column(root, theme, lobby, Icon, right, new Vector2(1, 0.5f), new Vector2(-24, 0));

        // The ways into the world along the bottom: the big one in the middle.
        var play = At(Node("Play", root), new Vector2(0.5f, 0), new Vector2(280, 66), new Vector2(0, 36), new Vector2(0.5f, 0));
        MenuButton(play, theme.GoldButton, "ENTER THE WORLD", 24, lobby, l => l.InputConnectLobby(), Color.FromBytes(40, 22, 6));
        var ways = new (string Label, Action<LobbyMenuController> Click)[]
        {
            ("Adventure", l => l.InputAdventureMode()),
            ("Versus", l => l.InputVersusMode()),
            ("Tutorial", l => l.InputTutorial()),
        };
        var rooms = new (string Label, Action<LobbyMenuController> Click)[]
        {
            ("Rooms", l => l.InputRoomList()),
            ("Create room", l => l.InputCreateRoom()),
        };
        // Index 0 lands nearest the big button, so Adventure is beside it and Tutorial is farthest
        // left.
        Row(root, theme, lobby, ways, -1);
        Row(root, theme, lobby, rooms, 1);

        // Bottom corners: the player count, the links and the way out.
        var engine = At(Node("Connected Players", root), new Vector2(0, 0), new Vector2(320, 24), new Vector2(24, 12), new Vector2(0, 0));
        // The starting text comes from the controller's own formatter with a count of 0, which
        // keeps the wording in one place.
        lobby.engineText = Text(engine, LobbyMenuController.ConnectedPlayersText(0), 15, TextAnchor.MiddleLeft);
        lobby.engineText.Color = Muted;
        var corner = new (string Label, Action<LobbyMenuController> Click)[]
        {
            ("Options", l => l.InputOptions()),
            ("Discord", l => l.OpenDiscord()),
            ("Youtube", l => l.OpenYoutube()),
            ("Exit", l => l.InputClose()),
        };
        for (int i = 0; i < corner.Length; i++)
        {
            // Counted back from the right edge so that the last entry sits in the corner: Exit is
            // at -24 and Options at -24 - 3 × 104 = -336. The step of 104 is the 96 width plus a
            // gap of 8.
            var rt = At(Node(corner[i].Label, root), new Vector2(1, 0), new Vector2(96, 30), new Vector2(-24 - (corner.Length - 1 - i) * 104, 12), new Vector2(1, 0));
            MenuButton(rt, theme.Button, corner[i].Label, 14, lobby, corner[i].Click);
        }
        // Only the sprite is handed over; no node is built for it here.
        lobby.newsIcon = Icon("news");
        return root.SceneObject;
    });

    /// <summary>
    /// Passing a handler makes the block clickable in the lobby; UserBlock adds no button when it
    /// gets null.
    /// </summary>
    private static void BuildUserBlock(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, Func<string, Sprite?> icon)
        => lobby._HUDUserInfo = UserBlock(root, theme, icon, lobby.InputUserProfile);

    /// <summary>The user block in the top left corner: face, level badge, name, id and experience bar.</summary>
    public static HUDUserInfo UserBlock(RectTransform root, KelvornTheme theme, Func<string, Sprite?> icon, Action? onClick)
    {
        var block = At(Node("User", root), new Vector2(0, 1), new Vector2(380, 104), new Vector2(20, -18), new Vector2(0, 1));
        KelvornTheme.Skin(Panel(block, Color.White), theme.Panel);
        // Without a handler the block stays a plain panel, with no Button and no hover colours.
        if (onClick != null)
        {
            var button = block.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => onClick());
            button.Colors = KelvornTheme.ButtonStates;
        }
        var info = block.SceneObject.AddComponent<HUDUserInfo>();
        info.test = true;

        var face = At(Node("Faceset", block), new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(16, 0), new Vector2(0, 0.5f));
        info.faceset_image = Panel(face, Color.White);
        info.faceset_image.Sprite = icon("character_1");
        info.faceset_image.RaycastTarget = false;
        // Hung on the face's bottom right corner, 6 units past its side and 4 below it, so it
        // moves along with the face.
        var badge = At(Node("Level", face), new Vector2(1, 0), new Vector2(30, 30), new Vector2(6, -4), new Vector2(1, 0));
        KelvornTheme.Skin(Panel(badge, Color.White), theme.Close);
        // The image is the one Panel has just put on this node, hence the null-forgiving lookup.
        // The tint is set after the skin, so it has the last word on the colour.
        badge.SceneObject.GetComponent<Image>()!.Color = Color.FromBytes(90, 150, 255);
        info.level_text = Text(Stretch(Node("Text", badge)), "0", 14);
        info.level_text.Bold = true;

        // The texts and the bar start at 102: the face ends at 16 + 72 = 88, and 14 is left as a
        // gap.
        var name = At(Node("Name", block), new Vector2(0, 1), new Vector2(270, 28), new Vector2(102, -14), new Vector2(0, 1));
        info.characterName_text = Text(name, "", 20, TextAnchor.MiddleLeft);
        info.characterName_text.Bold = true;
        var id = At(Node("Id", block), new Vector2(0, 1), new Vector2(270, 18), new Vector2(102, -42), new Vector2(0, 1));
        info.user_id_text = Text(id, "", 13, TextAnchor.MiddleLeft);
        info.user_id_text.Color = Muted;
        // Bar measures from the block's bottom left corner, unlike the name and id, which hang
        // from the top.
        var (back, fill) = Bar(block, theme, theme.ExperienceFill, new Vector2(102, 18), new Vector2(258, 16));
        info.experienceImage = fill;
        // Placed on the bar's back and not on its fill, so the text spans the whole bar however
        // full it is.
        info.experience_text = Text(Stretch(Node("Text", back)), "", 11);
        return info;
    }

    private static void BuildBattlePass(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, Func<string, Sprite?> icon)
    {
        // Same left edge and width as the user block, which ends at 18 + 104 = 122, leaving a gap
        // of 6.
        var bar = At(Node("Battle Pass", root), new Vector2(0, 1), new Vector2(380, 64), new Vector2(20, -128), new Vector2(0, 1));
        KelvornTheme.Skin(Panel(bar, Color.White), theme.Panel);
        var button = bar.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(lobby.InputBattlePass);
        button.Colors = KelvornTheme.ButtonStates;
        // The writes below must reach the lobby's own settings object, which has to exist by now.
        // Were it turned into a value type, they would land in a local copy and be lost.
        var s = lobby.battlePassSettings;
        s.battlePassObject = bar.SceneObject;
        var badge = At(Node("Level", bar), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(14, 0), new Vector2(0, 0.5f));
        var medal = Panel(badge, Color.White);
        medal.Sprite = icon("classification_3");
        medal.RaycastTarget = false;
        s.levelText = Text(Stretch(Node("Text", badge)), "0", 16);
        s.levelText.Bold = true;
        // The season text's sizes are written into it for a small layout: the node scales it up.
        var description = At(Node("Season", bar), new Vector2(0, 1), new Vector2(190, 24), new Vector2(70, -5), new Vector2(0, 1));
        // The top left pivot makes the node grow right and down: 190 × 1.55 is about 295, so it
        // ends near 365, inside the 380-wide bar, and size 10 text shows as 15.5.
        description.LocalScale = new Vector2(1.55f);
        s.descriptionText = Text(description, "", 10, TextAnchor.MiddleLeft);
        var (_, fill) = Bar(bar, theme, theme.PassFill, new Vector2(70, 10), new Vector2(290, 12));
        s.fillableImage = fill;
    }

    private static void BuildCurrencies(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, Func<string, Sprite?> icon)
    {
        // The lobby's list is filled first because the currency controller below copies its
        // entries from it. The plus buttons of all four slots get the same action, the advertising
        // window.
        lobby.currencySlots.AddRange(Currencies(root, theme, icon, lobby.InputAdvertisingWindow));
        // The menus' currency bar over the same slots: it redraws them on every currency update.
        root.SceneObject.AddComponent<CurrencyHUDController>().currencySlots.AddRange(lobby.currencySlots);
    }

    /// <summary>The way to the chest slots that leaves the lobby on screen, beside the hourly reward.</summary>
    public const string OpenChestsLabel = "Open chests";

    private static void BuildOpenChests(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, Func<string, Sprite?> icon)
    {
        // Level with the hourly reward, whose left edge is 20 + 176 = 196 from the canvas's right
        // side; ending at 204 leaves a gap of 8.
        var rt = At(Node(OpenChestsLabel, root), new Vector2(1, 1), new Vector2(150, 40), new Vector2(-204, -124), new Vector2(1, 1));
        var label = MenuButton(rt, theme.Button, OpenChestsLabel, 13, lobby, l => l.InputOpenChests());
        label.RectTransform.AnchorMin = new Vector2(0, 0);
        // Narrows the label by 40 and shifts it by half of that, so a label stretched over the
        // button loses room on the left only, where the icon takes up 6 to 38.
        label.RectTransform.SizeDelta = new Vector2(-40, 0);
        label.RectTransform.AnchoredPosition = new Vector2(20, 0);
        var picture = Panel(At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(6, 0), new Vector2(0, 0.5f)), Color.White);
        picture.Sprite = icon("card_rarity_4");
        picture.RaycastTarget = false;
    }

    /// <summary>The four currency slots in the top right corner, two by two, each with its plus button.</summary>
    public static List<CurrencySlot> Currencies(RectTransform root, KelvornTheme theme, Func<string, Sprite?> icon, Action onPlus)
    {
        var slots = new List<CurrencySlot>();
        int[] coins = { 1, 2, 3, 4 };
        for (int i = 0; i < coins.Length; i++)
        {
            // Fills row by row: coin 3 has i = 2, so column 0 and row 1, which puts its right edge
            // at -20 - 186 = -206 and its top at -20 - 48 = -68. The steps are the slot's 176 × 40
            // plus gaps of 10 and 8.
            int column = i % 2, row = i / 2;
            var rt = At(Node("Currency " + coins[i], root), new Vector2(1, 1), new Vector2(176, 40), new Vector2(-20 - (1 - column) * 186, -20 - row * 48), new Vector2(1, 1));
            KelvornTheme.Skin(Panel(rt, Color.White), theme.Field);
            var slot = rt.SceneObject.AddComponent<CurrencySlot>();
            slot.type = coins[i];
            // The coin sticks out 6 units on the left and ends at 34. The amount runs from 38 to
            // 138 and the plus button from 141 to 171, so a wider amount would run under the
            // button.
            var coin = At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(-6, 0), new Vector2(0, 0.5f));
            var image = Panel(coin, Color.White);
            // The invariant culture keeps the sprite key the same whatever the player's regional
            // settings.
            image.Sprite = icon("coin_" + coins[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
            image.RaycastTarget = false;
            slot.amount_text = Text(At(Node("Amount", rt), new Vector2(0, 0.5f), new Vector2(100, 30), new Vector2(38, 0), new Vector2(0, 0.5f)), "0", 17, TextAnchor.MiddleLeft);
            slot.amount_text.Bold = true;
            slot.pivot = coin;
            var plus = At(Node("Plus", rt), new Vector2(1, 0.5f), new Vector2(30, 30), new Vector2(-5, 0), new Vector2(1, 0.5f));
            var (button, plate, label) = UiBuild.Button(plus, "+", 20, Color.White);
            KelvornTheme.Skin(plate, theme.Button);
            label.Bold = true;
            // The click below goes to the slot and not straight to onPlus, so the slot is given
            // the action before its button is wired.
            slot.Initialize(onPlus);
            button.OnClick.AddListener(slot.InputPlusButton);
            slots.Add(slot);
        }
        return slots;
    }

    private static void BuildHoursReward(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, Func<string, Sprite?> icon)
    {
        var rt = At(Node("Hourly Reward", root), new Vector2(1, 1), new Vector2(176, 62), new Vector2(-20, -124), new Vector2(1, 1));
        // Created with empty text, since this label becomes the countdown stored on the controller
        // below.
        var (button, plate, label) = UiBuild.Button(rt, "", 11, Color.White);
        KelvornTheme.Skin(plate, theme.GoldButton);
        // The countdown's sizes are written into its text for a small layout: the label scales it up.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = label.RectTransform.Pivot = new Vector2(0.62f, 0.5f);
        // Both anchors are one point, 62% of the way across, so this size is absolute and not
        // relative to the button. Scaled by 1.45 it draws about 122 × 58, which still fits the
        // height of 62.
        label.RectTransform.SizeDelta = new Vector2(84, 40);
        label.RectTransform.LocalScale = new Vector2(1.45f);
        label.Color = Color.FromBytes(255, 240, 214);
        label.Bold = true;
        var chest = At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(6, 0), new Vector2(0, 0.5f));
        var image = Panel(chest, Color.White);
        image.Sprite = icon("item_3");
        image.RaycastTarget = false;
        button.OnClick.AddListener(lobby.InputHoursReward);
        lobby.hoursRewardsSettings.rewardButton = button;
        lobby.hoursRewardsSettings.timeText = label;
    }

    /// <summary>A bar: the inset back and its horizontally filled front.</summary>
    private static (RectTransform Back, Image Fill) Bar(RectTransform parent, KelvornTheme theme, Sprite fillSprite, Vector2 position, Vector2 size)
    {
        // Position is the bar's bottom left corner, measured from the parent's bottom left corner.
        var back = At(Node("Bar", parent), new Vector2(0, 0), size, position, new Vector2(0, 0));
        var backImage = Panel(back, Color.White);
        KelvornTheme.Skin(backImage, theme.Field);
        backImage.RaycastTarget = false;
        var front = Stretch(Node("Fill", back));
        // On a stretched node a negative size is an inset: 2 units on each side, so a 258 × 16 bar
        // has a 254 × 12 fill.
        front.SizeDelta = new Vector2(-4, -4);
        var fill = Panel(front, Color.White);
        fill.Sprite = fillSprite;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; whoever holds the returned image sets how full it is.
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return (back, fill);
    }

    private static void Column(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, Func<string, Sprite?> icon,
        (string Label, string Icon, Action<LobbyMenuController> Click)[] entries, Vector2 anchor, Vector2 start)
    {
        const float height = 50, gap = 8;
        // Centres the column on start.Y. Six entries give 5 × 58 / 2 = 145, so the button centres
        // run from +145 down to -145 in steps of 58.
        float top = (entries.Length - 1) * (height + gap) / 2;
        for (int i = 0; i < entries.Length; i++)
        {
            // The anchor serves as the pivot too, so start.X is the distance from the canvas edge
            // to the button's near side, negative for the right column.
            var rt = At(Node(entries[i].Label, root), anchor, new Vector2(200, height), new Vector2(start.X, start.Y + top - i * (height + gap)), anchor);
            var label = MenuButton(rt, theme.Button, entries[i].Label, 17, lobby, entries[i].Click);
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.AnchorMin = new Vector2(0, 0);
            // Keeps the label clear of the icon, which ends at 8 + 44 = 52; the stretched text
            // begins at 62.
            label.RectTransform.SizeDelta = new Vector2(-62, 0);
            label.RectTransform.AnchoredPosition = new Vector2(31, 0);
            var picture = At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(8, 1), new Vector2(0, 0.5f));
            var image = Panel(picture, Color.White);
            image.Sprite = icon(entries[i].Icon);
            image.RaycastTarget = false;
        }
    }

    /// <summary>Buttons beside the big one; side -1 to its left, +1 to its right.</summary>
    private static void Row(RectTransform root, KelvornTheme theme, LobbyMenuController lobby, (string Label, Action<LobbyMenuController> Click)[] entries, int side)
    {
        const float width = 128, gap = 10;
        for (int i = 0; i < entries.Length; i++)
        {
            // 140 is half the big button's width, so the two have to change together. To the left
            // the centres are -214, -352 and -490, and the first button's near edge is at -150, 10
            // units from the big one.
            float x = side * (140 + gap + width / 2 + i * (width + gap));
            // A bottom of 46 lines the row up with the big button: 46 + 23 and 36 + 33 both give a
            // centre height of 69.
            var rt = At(Node(entries[i].Label, root), new Vector2(0.5f, 0), new Vector2(width, 46), new Vector2(x, 46), new Vector2(0.5f, 0));
            MenuButton(rt, theme.Button, entries[i].Label, 16, lobby, entries[i].Click);
        }
    }

    /// <summary>
    /// Returns the label so that callers can realign it to make room for an icon. A null textColor
    /// leaves it white.
    /// </summary>
    private static Label MenuButton(RectTransform rt, Sprite face, string text, float size, LobbyMenuController lobby, Action<LobbyMenuController> click, Color? textColor = null)
    {
        var (button, image, label) = UiBuild.Button(rt, text, size, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        if (textColor != null) label.Color = textColor.Value;
        // Binds the entry's action to this lobby, which is what lets the tables hold actions
        // without an instance.
        button.OnClick.AddListener(() => click(lobby));
        return label;
    }
}
