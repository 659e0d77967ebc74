/*
 * Builds a fixed user interface tree in code, for tests that need a screen with many kinds of
 * widget. Build creates the canvas and hangs each widget below it: Child makes an empty rectangle,
 * Place or Stretch positions it, and components are then added to its scene object. Positions are
 * in the units of an 800×600 reference layout, with y growing upwards, so offsets from the top
 * edge are negative. The pictures are generated from pixel loops, so no content files are needed.
 * The canvas is returned before any layout has run, so sizes left to layout groups and fitters are
 * not yet final.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Image = Kelvorn.Engine.UI.Image;

namespace Kelvorn.Engine.Raylib.Tests.UI;

/// <summary>A screen using most of the toolkit: a panel of buttons, rich text with an inline sprite, a scrolled list, fills.</summary>
internal static class SampleScreen
{
    /// <summary>
    /// Colour of the full-size image behind all the widgets.
    /// </summary>
    public static readonly Color Background = Color.FromBytes(30, 34, 48);
    public static readonly Color HealthColor = Color.FromBytes(220, 40, 40);

    /// <summary>
    /// Makes a new tree on every call; no widget or texture is kept between calls.
    /// </summary>
    public static Canvas Build()
    {
        var root = new SceneObject("Canvas", new RectTransform());
        var canvas = root.AddComponent(new Canvas { ReferenceResolution = new Vector2(800, 600), MatchWidthOrHeight = 0.5f });
        var bg = Stretch(Child(canvas.RectTransform, "Background"));
        bg.SceneObject.AddComponent(new Image { Color = Background, RaycastTarget = false });

        // Title: rich text with colours, sizes, bold and a coin sprite.
        var coin = CoinSprite();
        // At the reference size the 760 units of width leave a margin of 20 on both sides of 800.
        var title = Place(Child(canvas.RectTransform, "Title"), new Vector2(0, 1), new Vector2(20, -20), new Vector2(760, 70));
        // The sprite tag's 0 is an index into SpriteSheet, so the coin has to stay the first
        // entry. The tab and the line break in the text are part of what the label has to lay out.
        title.SceneObject.AddComponent(new Label
        {
            Text = "<size=30><b>Arena</b></size> <color=#FFD040>Gold</color> <sprite=0> 1,250\n<color=lightblue>Season 3</color>\tRank <color=red>12</color>",
            FontSize = 22, Color = Color.White, SpriteSheet = new[] { coin }, LineSpacing = -10,
        });

        // A column of buttons laid out by a vertical group.
        var menu = Place(Child(canvas.RectTransform, "Menu"), new Vector2(0, 1), new Vector2(20, -110), new Vector2(220, 0));
        menu.SceneObject.AddComponent(new Image { Color = Color.FromBytes(50, 56, 80) });
        menu.SceneObject.AddComponent(new VerticalLayoutGroup { Padding = new Padding(10, 10, 10, 10), Spacing = 8, ChildForceExpandHeight = false });
        // Supplies the height that was passed as 0 above: three buttons of 44, two gaps of 8 and
        // 20 of padding make 168. The width stays at the given 220.
        menu.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        foreach (var (text, color) in new[] { ("Play", Color.FromBytes(60, 150, 90)), ("Shop", Color.FromBytes(70, 110, 190)), ("Settings", Color.FromBytes(120, 120, 130)) })
        {
            var b = Child(menu, text);
            b.SceneObject.AddComponent(new Image { Color = color });
            // The group does not force children to expand, so this preferred height decides how
            // tall the button is.
            b.SceneObject.AddComponent(new LayoutElement { PreferredHeight = 44 });
            b.SceneObject.AddComponent(new Button());
            var label = Stretch(Child(b, "Text"));
            // Ignores raycasts so that a pointer over the caption reaches the button beneath it.
            label.SceneObject.AddComponent(new Label { Text = text, FontSize = 20, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        }

        // A masked, scrolled list of rows.
        var view = Place(Child(canvas.RectTransform, "List"), new Vector2(0, 1), new Vector2(270, -110), new Vector2(300, 300));
        view.SceneObject.AddComponent(new Image { Color = Color.FromBytes(20, 22, 30) });
        // Clips the rows to the 300×300 view, since the content is taller than that.
        view.SceneObject.AddComponent(new RectMask());
        var content = Child(view, "Content");
        // Anchored along the whole top edge with the pivot on it: the width follows the view, and
        // a growing height extends downwards from the top.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent(new VerticalLayoutGroup { Spacing = 4, Padding = new Padding(6, 6, 6, 6), ChildForceExpandHeight = false });
        // Twelve rows of 34, eleven gaps of 4 and 12 of padding make 464 units, which leaves 164
        // to scroll in a view of 300.
        content.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        view.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, MovementType = ScrollMovement.Clamped });
        for (int i = 0; i < 12; i++)
        {
            var row = Child(content, "Row " + i);
            // Alternating shades make row borders visible, so a shifted or clipped row can be told
            // apart.
            row.SceneObject.AddComponent(new Image { Color = i % 2 == 0 ? Color.FromBytes(44, 48, 66) : Color.FromBytes(36, 40, 56) });
            row.SceneObject.AddComponent(new LayoutElement { PreferredHeight = 34 });
            var label = Stretch(Child(row, "Text"));
            // Moves only the left edge in by 10. It has to follow Stretch, which would otherwise
            // overwrite the size.
            label.OffsetMin = new Vector2(10, 0);
            // Scores fall by 37 a row, from 1000 in the first to 593 in the twelfth.
            label.SceneObject.AddComponent(new Label { Text = $"{i + 1}.\tPlayer {i + 1}\t<color=#80FF80>{1000 - i * 37}</color>", FontSize = 16, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false });
        }

        // A health bar (horizontal fill) and a cooldown dial (radial fill).
        var barBack = Place(Child(canvas.RectTransform, "Health"), new Vector2(0, 0), new Vector2(20, 40), new Vector2(360, 28));
        barBack.SceneObject.AddComponent(new Image { Color = Color.FromBytes(60, 20, 20) });
        var fill = Stretch(Child(barBack, "Fill"));
        // At 0.7 of a bar 360 units wide, the fill ends 252 units from the left and the dark back
        // shows in the rest.
        fill.SceneObject.AddComponent(new Image { Color = HealthColor, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.7f });
        // The corner is the bottom right one, so x is negative: the dial's right edge lies 140
        // units inside the canvas.
        var dialBack = Place(Child(canvas.RectTransform, "Cooldown"), new Vector2(1, 0), new Vector2(-140, 40), new Vector2(100, 100));
        dialBack.SceneObject.AddComponent(new Image { Color = Color.FromBytes(70, 60, 30) });
        var dial = Stretch(Child(dialBack, "Fill"));
        // A fill of 0.65 covers 234 of 360 degrees, counted from the top.
        dial.SceneObject.AddComponent(new Image { Color = Color.FromBytes(240, 200, 60), Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.65f });

        // A raw image of a generated gradient, a toggle that is on and a slider at 40 %.
        var portrait = Place(Child(canvas.RectTransform, "Portrait"), new Vector2(1, 1), new Vector2(-20, -160), new Vector2(96, 96));
        portrait.SceneObject.AddComponent(new RawImage { Texture = Gradient() });
        // Sits left of the portrait, whose left edge is 20 + 96 = 116 units from the right;
        // starting at 136 leaves a gap of 20.
        var toggleRt = Place(Child(canvas.RectTransform, "Toggle"), new Vector2(1, 1), new Vector2(-136, -160), new Vector2(28, 28));
        toggleRt.SceneObject.AddComponent(new Image { Color = Color.FromBytes(235, 235, 240) });
        var check = Stretch(Child(toggleRt, "Check"));
        // With stretched anchors the size is relative to the parent, so -10 turns the 28×28 box
        // into an 18×18 check mark.
        check.SizeDelta = new Vector2(-10, -10);
        var checkImage = check.SceneObject.AddComponent(new Image { Color = Color.FromBytes(60, 150, 90) });
        // The toggle gets the check mark's image as its graphic, so that image has to exist first.
        toggleRt.SceneObject.AddComponent(new Toggle { Graphic = checkImage, IsOn = true });
        var sliderRt = Place(Child(canvas.RectTransform, "Slider"), new Vector2(1, 1), new Vector2(-20, -280), new Vector2(180, 12));
        sliderRt.SceneObject.AddComponent(new Image { Color = Color.FromBytes(60, 64, 80) });
        var sliderFill = Stretch(Child(sliderRt, "Fill"));
        sliderFill.SceneObject.AddComponent(new Image { Color = Color.FromBytes(90, 160, 240) });
        var knob = Child(sliderRt, "Handle");
        // Twice as tall as the 12-unit track, so the handle sticks out above and below it.
        knob.SizeDelta = new Vector2(20, 24);
        knob.SceneObject.AddComponent(new Image { Color = Color.White });
        // A value of 0.4 corresponds to 72 of the track's 180 units.
        sliderRt.SceneObject.AddComponent(new Slider { FillRect = sliderFill, HandleRect = knob, Value = 0.4f });

        // An input field showing its text and caret.
        var field = Place(Child(canvas.RectTransform, "Name"), new Vector2(1, 1), new Vector2(-20, -110), new Vector2(180, 36));
        field.SceneObject.AddComponent(new Image { Color = Color.FromBytes(235, 235, 240) });
        var fieldText = Stretch(Child(field, "Text"));
        fieldText.OffsetMin = new Vector2(8, 0);
        var fieldLabel = fieldText.SceneObject.AddComponent(new Label { FontSize = 18, Color = Color.FromBytes(20, 20, 30), Alignment = TextAnchor.MiddleLeft, RaycastTarget = false });
        // The text is given to the field and not to the label, which is created empty. Its 7
        // characters stay below the limit of 12.
        field.SceneObject.AddComponent(new InputField { TextComponent = fieldLabel, Text = "Kelvorn", CharacterLimit = 12 });
        return canvas;
    }

    /// <summary>
    /// The transform is passed to the constructor, which is what makes the cast below valid. The
    /// rectangle keeps its default anchors and size until the caller sets them.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Makes the rectangle as large as its parent and keeps it so when the parent changes size. The
    /// position is left alone, so this expects a newly made child.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>Anchored at one corner of the parent, pivot at that corner.</summary>
    private static RectTransform Place(RectTransform rt, Vector2 corner, Vector2 position, Vector2 size)
    {
        // With both anchors on one point, SizeDelta is the plain size. With the pivot there too,
        // the position is the distance between matching corners: corner (1, 1) and (-20, -160) put
        // the top right corner 20 in and 160 down.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = corner;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Texture Gradient()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                // Red grows with x and green with y. The last index gives 63 * 4 = 252, so the
                // cast cannot overflow at this size; a larger n would wrap.
                px[i] = (byte)(x * 4); px[i + 1] = (byte)(y * 4); px[i + 2] = 160; px[i + 3] = 255;
            }
        return new Texture("gradient", n, n, px);
    }

    /// <summary>A gold coin drawn by code.</summary>
    private static Sprite CoinSprite()
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half pixel measures from pixel centres, so the offsets run evenly from -15.5
                // to 15.5 and the coin is symmetric.
                float dx = x - n / 2f + 0.5f, dy = y - n / 2f + 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                int i = (y * n + x) * 4;
                // Pixels more than 15 from the centre keep the array's zeros and so stay fully
                // transparent.
                if (d > n / 2f - 1) continue;
                // Distances above 12 and up to 15 form a darker ring three pixels wide.
                bool rim = d > n / 2f - 4;
                px[i] = rim ? (byte)200 : (byte)255;
                px[i + 1] = rim ? (byte)140 : (byte)205;
                px[i + 2] = rim ? (byte)20 : (byte)60;
                px[i + 3] = 255;
            }
        var texture = new Texture("coin", n, n, px) { PointFilter = false };
        return Sprite.FromTexture(texture, 100, "coin");
    }
}
