/*
 * Builds the picker's object trees in code, for use when no other template is given to
 * SelectElementMenu. BuildView assembles the window and the scroll area, then hands their parts,
 * along with the Cell and IconButton templates, to the grid and UI components on the root.
 * BuildCell and BuildIconButton make the small pieces the grid is given to work with.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.UI.Select;

/// <summary>The picker's view, cell and injected-button templates built by code.</summary>
public static class SelectTemplates
{
    /// <summary>
    /// Static fields are initialised in the order written and BuildView reads Cell and IconButton,
    /// so the builder may run only after these fields are set; any earlier, the grid would get null
    /// templates.
    /// </summary>
    public static readonly Template View = new("SelectElementView", BuildView);
    public static readonly Template Cell = new("SelectElementObject", BuildCell);
    public static readonly Template IconButton = new("SelectElementButton", BuildIconButton);

    private static SceneObject BuildView()
    {
        var root = Stretch(Node("SelectElement"));
        // The group, tween, grid and UI components must sit on the root itself, because
        // SelectElementMenu looks them up there with GetComponent.
        var canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        // A view that has not been opened must not catch input; RequestWindow turns blocking on
        // and Close turns it off.
        canvasGroup.BlocksRaycasts = false;
        root.SceneObject.AddComponent<CanvasGroupTween>().maxAlpha = 0;
        var grid = root.SceneObject.AddComponent<SelectElementGrid>();
        var ui = root.SceneObject.AddComponent<SelectElementUI>();

        var window = At(Node("Window", root), new Vector2(0.5f, 0.5f), new Vector2(220, 150));
        ui.background = Panel(window, PanelColor);
        var plate = At(Node("Tittle", window), new Vector2(0.5f, 1), new Vector2(180, 30), new Vector2(0, -4));
        ui.tittleRect = Panel(plate, PlateColor);
        ui.tittle_Text = Text(At(Node("TittleText", plate), new Vector2(0.5f, 0.5f), new Vector2(170, 26)), "", 18);
        var back = At(Node("Back", window), Vector2.One, new Vector2(24, 24), new Vector2(-6, -6));
        var backButton = Button(back, "X", 14, CloseColor).button;
        ui.closeButton = backButton;

        // A child of the root, not of the window, so that the two heights in WindowSettings can be
        // applied to separate rects.
        var area = At(Node("Scroll", root), new Vector2(0.5f, 0.5f), new Vector2(80, 90));
        area.SceneObject.AddComponent<RectMask>();
        // An alpha of 0.001 gives the area a graphic of its own that is practically invisible.
        Panel(area, new Kelvorn.Engine.Graphics.Color(0, 0, 0, 0.001f));
        var content = TopStretch(Node("Content", area), 0);
        var layout = content.SceneObject.AddComponent<GridLayoutGroup>();
        layout.Spacing = new Vector2(10, 10);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        area.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, MovementType = ScrollMovement.Clamped });
        ui.scrollRect = area;

        grid.backButton = backButton;
        grid.group = layout;
        grid.groupContent = content;
        grid.template = Cell;
        grid.windowRect = window;
        grid._ui = ui;
        grid.buttonTemplate = IconButton;
        grid.scrollRect = area;
        return root.SceneObject;
    }

    private static SceneObject BuildCell()
    {
        var rt = Node("Cell");
        var cell = rt.SceneObject.AddComponent<SelectElementObject>();
        var (button, image, _) = Button(rt, "", 12, RowColor);
        cell.button = button;
        cell.background_image = image;
        cell.frame_image = Panel(Stretch(Node("Frame", rt)), new Kelvorn.Engine.Graphics.Color(1, 1, 1, 0.08f));
        // The frame stretches over the whole cell, so it must let clicks through to the button
        // beneath.
        cell.frame_image.RaycastTarget = false;
        return rt.SceneObject;
    }

    private static SceneObject BuildIconButton()
    {
        var rt = At(Node("IconButton"), new Vector2(0, 1), new Vector2(32, 32), null, new Vector2(0.5f, 0.5f));
        var image = Panel(rt, ButtonColor);
        // Button and image share one object, which is where KelvornTheme.Skin looks for a button
        // to tint.
        rt.SceneObject.AddComponent(new Button { TargetGraphic = image });
        return rt.SceneObject;
    }
}
