/*
 * Assembles the patcher screen in code as a Template whose factory creates the node tree and
 * returns its root object. The screen component is added early because the news list is stored in
 * it and the buttons call its INPUT methods. Build uses PatcherMenuController under the standard
 * key, while Build<T> gives the same layout to a derived class under another key. No news is
 * loaded here; the list handler just receives its scroll view and row template.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Patcher;

/// <summary>Builds the news and sign-in screen on a 1280 × 720 canvas: the news board in the middle, the links and options beside it, the login button below.</summary>
public static class PatcherTemplate
{
    public const string Key = "menus/patcher";

    public static Template Build() => Build<PatcherMenuController>(Key);

    /// <summary>The screen with a screen class of the patcher's family, under its own key.</summary>
    public static Template Build<T>(string key) where T : PatcherMenuController, new() => new(key, () =>
    {
        // Falls back to a fresh theme, so the screen can also be built when no current theme has
        // been set.
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var root = Stretch(Node(typeof(T).Name));
        root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<CanvasGroupTween>();
        var screen = root.SceneObject.AddComponent<T>();
        // A screen of its own: the backdrop again over whatever screen faded out beneath it.
        var backdrop = Panel(Stretch(Node("Backdrop", root)), Color.White);
        backdrop.Sprite = theme.LobbyBackdrop;

        var title = At(Node("Title", root), new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, -20), new Vector2(0.5f, 1));
        var titleText = Text(title, "KELVORN", 44);
        titleText.Bold = true;
        titleText.Color = ThemeArt.Gold;

        var board = At(Node("News", root), new Vector2(0.5f, 0.5f), new Vector2(640, 420), new Vector2(0, 10));
        KelvornTheme.Skin(Panel(board, Color.White), theme.Panel);
        // Raised 18 units over the board's top edge, so 22 of its 40 units lie inside the board.
        var plate = At(Node("Plate", board), new Vector2(0.5f, 1), new Vector2(220, 40), new Vector2(0, 18), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Plate);
        var plateText = Text(Stretch(Node("Text", plate)), "News", 20);
        plateText.Bold = true;
        plateText.Color = ThemeArt.Ink;
        var list = Stretch(Node("List", board));
        // Leaves 600 × 350 of the 640 × 420 board; the shift down by 14 below gives the larger
        // margin to the top, where the plate reaches in.
        list.SizeDelta = new Vector2(-40, -70);
        list.AnchoredPosition = new Vector2(0, -14);
        var (scroll, _) = ScrollView(list, vertical: true, spacing: 0);
        // The one news list of the menus, the same the news window shows.
        var handler = scroll.SceneObject.AddComponent<Economy.DBNoticeHandler>();
        handler.ScrollRect = scroll;
        handler.template = BaseScrollRectElement.MakeTemplate<Economy.DBNoticeTemplate>(Economy.DBNoticeTemplate.Builder);
        // Kept under the root so the row template belongs to this screen; false keeps its local
        // layout instead of its world position.
        handler.template.Transform.SetParent(root, false);
        screen._noticeHandler = handler;

        // The actions take the screen as a parameter typed to the base class, so the same table
        // serves any T.
        var side = new (string Label, Action<PatcherMenuController> Click)[]
        {
            ("Discord", s => s.INPUT_Discord()),
            ("Facebook", s => s.INPUT_Facebook()),
            ("Youtube", s => s.INPUT_Youtube()),
            ("Options", s => s.INPUT_Options()),
        };
        for (int i = 0; i < side.Length; i++)
        {
            // The four buttons sit 60 units apart at heights 90, 30, -30 and -90, which centres
            // the column on the screen's middle; being 50 high, they leave gaps of 10.
            var rt = At(Node(side[i].Label, root), new Vector2(1, 0.5f), new Vector2(180, 50), new Vector2(-40, 90 - i * 60), new Vector2(1, 0.5f));
            var (button, image, label) = UiBuild.Button(rt, side[i].Label, 17, Color.White);
            KelvornTheme.Skin(image, theme.Button);
            label.Bold = true;
            // Copied to a local for each pass: a lambda reading side[i] would share the loop
            // variable, which is 4 after the loop and past the end of the array.
            var click = side[i].Click;
            button.OnClick.AddListener(() => click(screen));
        }

        var login = At(Node("Login", root), new Vector2(0.5f, 0), new Vector2(280, 66), new Vector2(0, 40), new Vector2(0.5f, 0));
        var (loginButton, loginImage, loginLabel) = UiBuild.Button(login, "LOGIN", 24, Color.White);
        KelvornTheme.Skin(loginImage, theme.GoldButton);
        loginLabel.Bold = true;
        loginLabel.Color = Color.FromBytes(40, 22, 6);
        loginButton.OnClick.AddListener(screen.INPUT_Login);
        return root.SceneObject;
    });
}
