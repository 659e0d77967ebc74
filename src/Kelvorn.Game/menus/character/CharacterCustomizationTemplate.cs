/*
 * Assembles the object tree of the skin editor window in code, inside a delegate that Build gives
 * to Template. The root object carries both the window controller and the editor manager, and the
 * areas, buttons and components made along the way are assigned to fields of those two, so layout
 * and wiring stay in one place. Area and Action place the panel's contents by distances from its
 * top left corner, while the close button is hung on the top right one.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Cloud;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Character;

/// <summary>Builds the skin outfit editor on a 1280 × 720 canvas: the figure on its cloud to the left, the editor's categories, pieces, layers, colours and versions to the right.</summary>
public static class CharacterCustomizationTemplate
{
    public const string Key = "menus/skin-editor";
    public const float FigureScale = 2.4f;

    public static Template Build() => new(Key, () =>
    {
        // With no current theme a default one is created, so the sprites below can be read without
        // a null check.
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var root = Stretch(Node(CharacterCustomizationMenuController.CanvasCode));
        root.SceneObject.AddComponent<CanvasGroup>();
        var window = root.SceneObject.AddComponent<CharacterCustomizationMenuController>();

        var clouds = Stretch(Node("Clouds", root));
        var cloud = clouds.SceneObject.AddComponent<CloudController>();
        cloud.content = clouds;
        window.CloudController = cloud;
        // Centred on the canvas at 96 × 128 and then scaled by FigureScale, which comes to about
        // 230 × 307 canvas units.
        var figure = At(Node("Figure", root), new Vector2(0.5f, 0.5f), new Vector2(96, 128));
        figure.LocalScale = new Vector2(FigureScale);
        window.paintableElementManager = figure.SceneObject.AddComponent<PaintableElementManager>();

        // Anchor and pivot both sit on the right edge at mid-height, so the offset of -20 leaves a
        // 20 unit margin to the canvas edge. The sizes below depend on the width of 560: 20 + 520
        // + 20 for the full strips, 20 + 300 + 20 + 200 + 20 for the pieces beside the layers and
        // colours.
        var panel = At(Node("Editor", root), new Vector2(1, 0.5f), new Vector2(560, 660), new Vector2(-20, 0), new Vector2(1, 0.5f));
        KelvornTheme.Skin(Panel(panel, Color.White), theme.Panel);
        var editor = root.SceneObject.AddComponent<CharacterCustomizationManager>();
        editor.TabController.Content = Area(panel, "Categories", 20, 20, 520, 44);
        editor.TabController.VisibleWidth = 520;
        editor.GridController.Content = Area(panel, "Pieces", 20, 80, 300, 360);
        editor.GridController.Columns = 5;
        editor.LayerController.Content = Area(panel, "Layers", 340, 80, 200, 44);
        var colours = Area(panel, "Colours", 340, 136, 200, 300);
        // The swatches go on a child of the masked area, so a list longer than 300 units is cut
        // off at the area's edge.
        colours.SceneObject.AddComponent<RectMask>();
        editor.ColorSlotHandler.colorSlotController.Content = Stretch(Node("Swatches", colours));
        editor.VersionController.Content = Area(panel, "Versions", 20, 456, 520, 44);
        window.characterCustomizationManager = editor;

        window.saveButton = Action(panel, theme, "Save", theme.GoldButton, new Vector2(20, 580));
        window.versionButton = Action(panel, theme, "Version", theme.Button, new Vector2(200, 580));
        window.deepButton = Action(panel, theme, "Depth", theme.Button, new Vector2(380, 580));
        // Starting state only: save is visible but takes no input, version and depth are hidden.
        // Nothing in this class changes that later.
        window.saveButton.Interactable = false;
        window.versionButton.SceneObject.SetActive(false);
        window.deepButton.SceneObject.SetActive(false);

        // Anchor and pivot are the panel's top right corner, so the offset of 14, 14 lets the
        // button stick out past it on both sides.
        var close = At(Node("Close", panel), new Vector2(1, 1), new Vector2(44, 44), new Vector2(14, 14), new Vector2(1, 1));
        var (closeButton, closeImage, _) = UiBuild.Button(close, "", 1, Color.White);
        KelvornTheme.Skin(closeImage, theme.Close);
        window.closeButton = closeButton;
        return root.SceneObject;
    });

    /// <summary>
    /// Takes y as a distance down from the parent's top edge and negates it, because positions grow
    /// upwards: y = 80 becomes -80.
    /// </summary>
    private static RectTransform Area(RectTransform parent, string name, float x, float y, float w, float h)
        => At(Node(name, parent), new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));

    private static Button Action(RectTransform parent, KelvornTheme theme, string text, Sprite face, Vector2 topLeft)
    {
        var rt = Area(parent, text, topLeft.X, topLeft.Y, 160, 56);
        var (button, image, label) = UiBuild.Button(rt, text, 18, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        return button;
    }
}
