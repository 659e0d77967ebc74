/*
 * Builds the dialog's pieces as object trees and wires their labels, images and controls into the
 * fields that the Flexible components read. Each Template pairs a name with a builder, and
 * DefaultElements pairs templates with the component type on their root, by which
 * FlexibleElementTemplate.Matches compares them. Most builders go the same way: make the root,
 * give it a layout height, add the children, then add the component and fill its fields. Texts and
 * handlers are left to the components' Configure methods. Since those methods skip null fields, a
 * field left unwired here shows up as a missing part, not as an error.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>The dialog's templates built by code: its UI, its bottom button and one template per element kind.</summary>
public static class FlexibleTemplates
{
    public static readonly Template Window = new("FlexibleWindowUI", BuildWindow);
    /// <summary>
    /// FlexibleLayoutButton.Take falls back on this when its caller passes no template.
    /// </summary>
    public static readonly Template BottomButton = new("FlexibleLayoutButton", BuildBottomButton);
    public static readonly Template Text = new("FlexibleText", BuildText);
    public static readonly Template Input = new("FlexibleInput", BuildInput);
    public static readonly Template Toggle = new("FlexibleToggle", BuildToggle);
    public static readonly Template Slider = new("FlexibleSlider", BuildSlider);
    public static readonly Template Dropdown = new("FlexibleDropdown", BuildDropdown);
    /// <summary>
    /// Numeral and Mode share one builder; the lambda supplies the component type and the root's
    /// name.
    /// </summary>
    public static readonly Template Numeral = new("FlexibleNumeral", () => BuildArrows<FlexibleNumeral>("FlexibleNumeral"));
    public static readonly Template Mode = new("FlexibleMode", () => BuildArrows<FlexibleMode>("FlexibleMode"));
    public static readonly Template ImageSelect = new("FlexibleImageSelect", BuildImageSelect);
    public static readonly Template Grid = new("FlexibleGrid", BuildGrid);
    public static readonly Template GridButton = new("FlexibleGridButton", BuildGridButton);
    public static readonly Template Image = new("FlexibleImage", BuildImage);
    public static readonly Template ImageGrid = new("FlexibleImageGrid", BuildImageGrid);
    public static readonly Template TextGrid = new("FlexibleTextGrid", BuildTextGrid);
    /// <summary>
    /// Absent from DefaultElements, because BuildTextGrid hands it straight to the text grid as its
    /// cell template.
    /// </summary>
    public static readonly Template TextGridText = new("FlexibleTextGridText", BuildTextGridText);
    public static readonly Template UnlimitedGameOver = new("FlexibleUnlimitedGameOver", BuildUnlimitedGameOver);
    public static readonly Template KelvornGameOver = new("KelvornFlexibleGameOver", BuildKelvornGameOver);

    /// <summary>One template per kind; the unlimited game-over panel is listed before the plain one.</summary>
    public static List<FlexibleElementTemplate> DefaultElements() => new()
    {
        FlexibleElementTemplate.Of<FlexibleText>(Text),
        FlexibleElementTemplate.Of<FlexibleInput>(Input),
        FlexibleElementTemplate.Of<FlexibleToggle>(Toggle),
        FlexibleElementTemplate.Of<FlexibleSlider>(Slider),
        FlexibleElementTemplate.Of<FlexibleDropdown>(Dropdown),
        FlexibleElementTemplate.Of<FlexibleNumeral>(Numeral),
        FlexibleElementTemplate.Of<FlexibleMode>(Mode),
        FlexibleElementTemplate.Of<FlexibleImageSelect>(ImageSelect),
        FlexibleElementTemplate.Of<FlexibleGrid>(Grid),
        FlexibleElementTemplate.Of<FlexibleGridButton>(GridButton),
        FlexibleElementTemplate.Of<FlexibleImage>(Image),
        FlexibleElementTemplate.Of<FlexibleImageGrid>(ImageGrid),
        FlexibleElementTemplate.Of<FlexibleTextGrid>(TextGrid),
        FlexibleElementTemplate.Of<FlexibleUnlimitedGameOver>(UnlimitedGameOver),
        FlexibleElementTemplate.Of<KelvornFlexibleGameOver>(KelvornGameOver),
    };

    /// <summary>
    /// Builds the window in two layers: a full-screen blocker, and a centred panel that holds the
    /// title plate, close button, element list and button bar. FlexibleWindowUI on the root gets
    /// references to the parts.
    /// </summary>
    private static SceneObject BuildWindow()
    {
        var root = Stretch(Node("FlexibleWindow"));
        root.SceneObject.AddComponent<CanvasGroup>();
        var fade = root.SceneObject.AddComponent<CanvasGroupTween>();
        fade.maxAlpha = 0;
        var ui = root.SceneObject.AddComponent<FlexibleWindowUI>();
        // A modal dialog: a full-screen blocker dims what lies below and keeps touches from it while it is open.
        Panel(Stretch(Node("Blocker", root)), DimColor);

        var background = At(Node("Background", root), new Vector2(0.5f, 0.5f), new Vector2(275, 120));
        ui.background = Panel(background, PanelColor);
        var move = root.SceneObject.AddComponent<MovementTween>();
        // The tween is given the panel instead of the root, so the blocker is not what it moves.
        move.rect = background;

        var plate = At(Node("Tittle", background), new Vector2(0.5f, 1), new Vector2(180, 30), new Vector2(0, -4));
        ui.tittleRect = Panel(plate, PlateColor);
        var title = At(Node("TittleText", plate), new Vector2(0.5f, 0.5f), new Vector2(170, 26));
        ui.tittle_Text = UiBuild.Text(title, "", 18);

        var close = At(Node("Close", background), Vector2.One, new Vector2(24, 24), new Vector2(-6, -6));
        // The button's image and label are dropped, as nothing here needs them afterwards.
        var (closeButton, _, _) = Button(close, "X", 14, CloseColor);
        ui.closeButton = closeButton;

        // Starts with no height; its pivot lies on the top edge, so a height set later extends it
        // downwards. At 205 wide in a panel of 275 it leaves 35 on either side.
        var list = At(Node("Elements", background), new Vector2(0.5f, 1), new Vector2(205, 0), null, new Vector2(0.5f, 1));
        var (scroll, content) = ScrollView(list, true, 4);
        ui.scrollProperty = new ScrollProperty { scrollRect = scroll, contentRect = content, rect = list };

        // Pivot and anchor are both on the bottom edge, so the bar keeps to the panel's bottom
        // whatever the panel's height.
        var bar = At(Node("Buttons", background), new Vector2(0.5f, 0), new Vector2(205, 30), null, new Vector2(0.5f, 0));
        var (barScroll, barContent) = ScrollView(bar, false, 6);
        // Both horizontal anchors are at the middle, so the content has a width of its own instead
        // of the bar's; the centred pivot makes it grow evenly to both sides.
        barContent.AnchorMin = new Vector2(0.5f, 0);
        barContent.AnchorMax = new Vector2(0.5f, 1);
        barContent.Pivot = new Vector2(0.5f, 0.5f);
        // Takes the width from the buttons inside. Two buttons 90 wide need at least 180 and fit
        // the bar's 205; three need 270 and reach beyond it, which is what the scroll view is for.
        barContent.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        // Relies on ScrollView having put a horizontal group on the content of a view that is not
        // vertical; without one the next line would throw.
        var barGroup = barContent.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        barGroup.ChildAlignment = TextAnchor.MiddleCenter;
        ui.horizontalButtonProperty = new ScrollProperty { scrollRect = barScroll, contentRect = barContent, rect = bar };
        return root.SceneObject;
    }

    private static SceneObject BuildBottomButton()
    {
        var rt = Node("FlexibleLayoutButton");
        rt.SizeDelta = new Vector2(90, 30);
        var (button, image, label) = Button(rt, "", 14, ButtonColor);
        // The width of 90 is a starting value: FlexibleLayoutButton.Configure sets the minimum
        // width from its data.
        Layout(rt, 26, 90);
        var b = rt.SceneObject.AddComponent<FlexibleLayoutButton>();
        b.button_component = button;
        b.button_image = image;
        b.tittle_text = label;
        return rt.SceneObject;
    }

    private static SceneObject BuildText()
    {
        var rt = Node("FlexibleText");
        var label = UiBuild.Text(rt, "", 14);
        // Lets text taller than the 20-unit row be drawn in full instead of being cut off.
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Layout(rt, 20);
        var e = rt.SceneObject.AddComponent<FlexibleText>();
        e.text = label;
        return rt.SceneObject;
    }

    /// <summary>
    /// Title strip along the top edge, shared by the input, slider and drop-down templates. Its
    /// height must leave room for the control placed at the bottom of the same row.
    /// </summary>
    private static Label Title(RectTransform parent, float height, TextAnchor anchor = TextAnchor.MiddleLeft)
        => UiBuild.Text(TopStretch(Node("Tittle", parent), height), "", 13, anchor);

    private static SceneObject BuildInput()
    {
        var rt = Node("FlexibleInput");
        // Title 16 plus field 20, with no gap. FlexibleInput.Configure raises this to at least 38.
        Layout(rt, 36);
        var title = Title(rt, 16);
        var field = Node("Field", rt);
        // Anchored along the bottom edge with the pivot there too: the field is as wide as the row
        // and 20 high, and extra row height opens up above it, where a longer title goes.
        field.AnchorMin = Vector2.Zero;
        field.AnchorMax = new Vector2(1, 0);
        field.Pivot = new Vector2(0.5f, 0);
        field.SizeDelta = new Vector2(0, 20);
        var bg = Panel(field, Color.White);
        KelvornTheme.Skin(bg, KelvornTheme.Shared.Field);
        var text = UiBuild.Text(Stretch(Node("Text", field)), "", 13, TextAnchor.MiddleLeft);
        // The text and background are built first because the input field takes both on creation.
        var input = field.SceneObject.AddComponent(new InputField { TextComponent = text, TargetGraphic = bg });
        var e = rt.SceneObject.AddComponent<FlexibleInput>();
        e.tittle_text = title;
        e.inputField = input;
        return rt.SceneObject;
    }

    private static SceneObject BuildToggle()
    {
        var rt = Node("FlexibleToggle");
        Layout(rt, 24);
        // The box spans 2 to 22 units from the left edge, and the label starts at 28, which leaves
        // a gap of 6. Change the box size and the label offset together.
        var box = At(Node("Box", rt), new Vector2(0, 0.5f), new Vector2(20, 20), new Vector2(2, 0), new Vector2(0, 0.5f));
        var boxImage = Panel(box, Color.White);
        KelvornTheme.Skin(boxImage, KelvornTheme.Shared.Field);
        // The mark is 12 wide in a box of 20, so a rim of 4 stays visible around it.
        var check = At(Node("Check", box), new Vector2(0.5f, 0.5f), new Vector2(12, 12));
        var checkImage = Panel(check, PlateColor);
        // Graphic is the mark that shows the state, TargetGraphic the box around it.
        var toggle = box.SceneObject.AddComponent(new Toggle { Graphic = checkImage, TargetGraphic = boxImage });
        var label = Node("Tittle", rt);
        Stretch(label);
        label.OffsetMin = new Vector2(28, 0);
        var e = rt.SceneObject.AddComponent<FlexibleToggle>();
        e.tittle_text = UiBuild.Text(label, "", 13, TextAnchor.MiddleLeft);
        e.toggle = toggle;
        return rt.SceneObject;
    }

    private static SceneObject BuildSlider()
    {
        var rt = Node("FlexibleSlider");
        // The title takes the top 16 and the track lies 5 to 15 above the bottom, which leaves 7
        // between them.
        Layout(rt, 38);
        var title = Title(rt, 16);
        var track = Node("Track", rt);
        track.AnchorMin = new Vector2(0, 0);
        track.AnchorMax = new Vector2(1, 0);
        track.Pivot = new Vector2(0.5f, 0);
        // With anchors at both sides a negative width insets the track, here by 8 at either end.
        // The handle is 14 wide, so the 7 units it can stick out at an end stay inside the row.
        track.SizeDelta = new Vector2(-16, 10);
        track.AnchoredPosition = new Vector2(0, 5);
        Panel(track, FieldColor);
        var fill = Stretch(Node("Fill", track));
        // Keeps the fill from catching touches, so they reach the track that carries the slider.
        Panel(fill, ButtonColor).RaycastTarget = false;
        // A separate area, so the handle is placed relative to the track's full size and not to
        // the fill.
        var handleArea = Stretch(Node("HandleArea", track));
        var handle = Node("Handle", handleArea);
        handle.SizeDelta = new Vector2(14, 8);
        Panel(handle, Color.White);
        // After new, Slider means the engine's component, not this class's template field of the
        // same name.
        var slider = track.SceneObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        var e = rt.SceneObject.AddComponent<FlexibleSlider>();
        e.text = title;
        e.sliderComponent = slider;
        return rt.SceneObject;
    }

    private static SceneObject BuildDropdown()
    {
        var rt = Node("FlexibleDropdown");
        // Title 16 and box 22 leave a gap of 2.
        Layout(rt, 40);
        var title = Title(rt, 16);
        var box = Node("Dropdown", rt);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = new Vector2(1, 0);
        box.Pivot = new Vector2(0.5f, 0);
        box.SizeDelta = new Vector2(0, 22);
        var bg = Panel(box, FieldColor);
        var caption = UiBuild.Text(Stretch(Node("Caption", box)), "", 13, TextAnchor.MiddleLeft);
        var dropdown = box.SceneObject.AddComponent(new Dropdown { CaptionText = caption, TargetGraphic = bg });
        var e = rt.SceneObject.AddComponent<FlexibleDropdown>();
        e.tittleText = title;
        e.dropDown = dropdown;
        return rt.SceneObject;
    }

    /// <summary>
    /// Builds the two arrows at the right edge for the selector templates. Measured from that edge,
    /// the increase arrow covers 2 to 26 and the decrease arrow 60 to 84; the space between is for
    /// the value or icon.
    /// </summary>
    private static Button[] Arrows(RectTransform rt)
    {
        var up = At(Node("Increase", rt), new Vector2(1, 0.5f), new Vector2(24, 24), new Vector2(-2, 0), new Vector2(1, 0.5f));
        var down = At(Node("Decrease", rt), new Vector2(1, 0.5f), new Vector2(24, 24), new Vector2(-60, 0), new Vector2(1, 0.5f));
        Button Arrow(RectTransform at, string text)
        {
            var (button, image, _) = Button(at, text, 14, Color.White);
            KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
            return button;
        }
        // Index 0 is the increase arrow and index 1 the decrease arrow; keep this order for code
        // that picks a button by index.
        return new[] { Arrow(up, ">"), Arrow(down, "<") };
    }

    /// <summary>
    /// Shared by the number and mode selectors, which differ in their component type and name.
    /// </summary>
    private static SceneObject BuildArrows<T>(string name) where T : FlexibleArrowElement, new()
    {
        var rt = Node(name);
        Layout(rt, 28);
        var label = Stretch(Node("Tittle", rt));
        // The title ends 90 from the right edge, 6 short of the decrease arrow, whose outer side
        // is at 84.
        label.OffsetMax = new Vector2(-90, 0);
        // Covers 28 to 60 from the right edge, just between the two arrows.
        var value = At(Node("Value", rt), new Vector2(1, 0.5f), new Vector2(32, 24), new Vector2(-28, 0), new Vector2(1, 0.5f));
        var e = rt.SceneObject.AddComponent<T>();
        e.tittle_text = UiBuild.Text(label, "", 13, TextAnchor.MiddleLeft);
        e.buttons = Arrows(rt);
        var valueLabel = UiBuild.Text(value, "", 13);
        // The selector classes each declare their own value_text, so the label has to be assigned
        // by concrete type. A further selector with a value needs its own line here.
        if (e is FlexibleNumeral n) n.value_text = valueLabel;
        if (e is FlexibleMode m) m.value_text = valueLabel;
        return rt.SceneObject;
    }

    private static SceneObject BuildImageSelect()
    {
        var rt = Node("FlexibleImageSelect");
        Layout(rt, 36);
        var label = Stretch(Node("Tittle", rt));
        label.OffsetMax = new Vector2(-90, 0);
        // Uses the same slot as the value of the other selectors, 28 to 60 from the right. Being
        // 32 high, it needs this row of 36 in place of their 28.
        var icon = At(Node("Icon", rt), new Vector2(1, 0.5f), new Vector2(32, 32), new Vector2(-28, 0), new Vector2(1, 0.5f));
        var e = rt.SceneObject.AddComponent<FlexibleImageSelect>();
        e.tittle_text = UiBuild.Text(label, "", 13, TextAnchor.MiddleLeft);
        e.iconImage = Panel(icon, Color.White);
        e.buttons = Arrows(rt);
        return rt.SceneObject;
    }

    private static SceneObject BuildGrid()
    {
        var rt = Node("FlexibleGrid");
        // The real height depends on the number of records, so the template starts at 0 and
        // FlexibleGrid.Height works it out after Configure.
        Layout(rt, 0);
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>();
        // FlexibleGrid.Height reads the vertical 4 back from here, so changing it also changes the
        // computed height.
        grid.Spacing = new Vector2(4, 4);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var e = rt.SceneObject.AddComponent<FlexibleGrid>();
        // The cell template is not set here, because FlexibleGrid.Configure receives it as an
        // argument.
        e.gridComponent = grid;
        return rt.SceneObject;
    }

    /// <summary>
    /// Sets no layout height, as the grid's CellSize decides how large a cell is.
    /// </summary>
    private static SceneObject BuildGridButton()
    {
        var rt = Node("FlexibleGridButton");
        var (button, image, label) = Button(rt, "", 14, ButtonColor);
        var e = rt.SceneObject.AddComponent<FlexibleGridButton>();
        e.button_component = button;
        e.button_image = image;
        e.tittle_text = label;
        return rt.SceneObject;
    }

    private static SceneObject BuildImage()
    {
        var rt = Node("FlexibleImage");
        Layout(rt, 60);
        // The same 205 by 60 that FlexibleImage.Configure sets again when it fills the icon; keep
        // the two in step.
        var icon = At(Node("Icon", rt), new Vector2(0.5f, 1), new Vector2(205, 60));
        var caption = Node("Caption", rt);
        // A strip 14 high along the bottom edge, as wide as the element, so it follows whatever
        // size a grid cell gives it.
        caption.AnchorMin = Vector2.Zero;
        caption.AnchorMax = new Vector2(1, 0);
        caption.Pivot = new Vector2(0.5f, 0);
        caption.SizeDelta = new Vector2(0, 14);
        var e = rt.SceneObject.AddComponent<FlexibleImage>();
        e.icon_image = Panel(icon, Color.White);
        e.tittle_text = UiBuild.Text(caption, "", 10);
        return rt.SceneObject;
    }

    private static SceneObject BuildImageGrid()
    {
        var rt = Node("FlexibleImageGrid");
        Layout(rt, 0);
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>();
        // No spacing is set here, since FlexibleImageGrid.Configure writes both directions itself.
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var e = rt.SceneObject.AddComponent<FlexibleImageGrid>();
        e.gridComponent = grid;
        // Image is this class's template field here, not the engine's component.
        // FlexibleImageGrid.Configure takes no template argument and builds no pictures unless
        // this is set.
        e.template = Image;
        return rt.SceneObject;
    }

    private static SceneObject BuildTextGrid()
    {
        var rt = Node("FlexibleTextGrid");
        Layout(rt, 0);
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>();
        var e = rt.SceneObject.AddComponent<FlexibleTextGrid>();
        e.gridLayout = grid;
        // The root serves as its own content, so the component that lays out the cells and their
        // parent are one object.
        e.content = rt;
        e.template = TextGridText;
        // Takes the height from the laid-out cells, as the layout height of 0 says nothing about
        // them.
        rt.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        return rt.SceneObject;
    }

    private static SceneObject BuildTextGridText()
    {
        var rt = Node("FlexibleTextGridText");
        var cell = rt.SceneObject.AddComponent<FlexibleTextGridText>();
        cell.text = UiBuild.Text(rt, "", 12);
        return rt.SceneObject;
    }

    /// <summary>
    /// One line of text for the game-over panels. The index counts from 0 and the offset is
    /// negative because rows go downwards: rows 0, 1 and 2 start at 0, -18 and -36.
    /// </summary>
    private static Label Row(RectTransform parent, string name, int index)
    {
        var rt = TopStretch(Node(name, parent), 18);
        rt.AnchoredPosition = new Vector2(0, -18 * index);
        return UiBuild.Text(rt, "", 14, TextAnchor.MiddleLeft);
    }

    private static SceneObject BuildUnlimitedGameOver()
    {
        var rt = Node("FlexibleUnlimitedGameOver");
        // Three rows of 18 make 54 and the bar takes 16 at the bottom, which leaves 10 between
        // them.
        Layout(rt, 80);
        var e = rt.SceneObject.AddComponent<FlexibleUnlimitedGameOver>();
        e.kill_text = Row(rt, "Kill", 0);
        e.death_text = Row(rt, "Death", 1);
        e.experience_text = Row(rt, "Experience", 2);
        var bar = Node("Percent", rt);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 16);
        Panel(bar, FieldColor);
        var fill = Stretch(Node("Fill", bar));
        var fillImage = Panel(fill, PlateColor);
        // The filled type allows part of the image to be drawn, so the bar can show a share
        // without being resized.
        fillImage.Type = ImageType.Filled;
        e.percent_graphic = fillImage;
        // The text belongs to the bar and not to the fill, so it is centred on the whole width.
        e.percent_text = UiBuild.Text(Stretch(Node("Text", bar)), "", 12);
        return rt.SceneObject;
    }

    private static SceneObject BuildKelvornGameOver()
    {
        var rt = Node("KelvornFlexibleGameOver");
        // The three rows need 54; there is no bar, so 56 is enough.
        Layout(rt, 56);
        var e = rt.SceneObject.AddComponent<KelvornFlexibleGameOver>();
        e.kill_text = Row(rt, "Kill", 0);
        e.death_text = Row(rt, "Death", 1);
        e.experience_text = Row(rt, "Experience", 2);
        return rt.SceneObject;
    }
}
