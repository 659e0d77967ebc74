using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>
/// A window of the social menus: a themed panel built once under the main canvas with a title plate and a
/// close button, registered under its canvas code, that slides up from below the screen and back down.
/// </summary>
public abstract class SlideWindow : Behaviour
{
    /// <summary>Where a closed window waits, below the screen.</summary>
    public static readonly Vector2 ClosedPosition = new(0, -720);

    public RectTransform? root;
    public RectTransform? body;
    public MovementTween? slide;
    public Label? tittleText;
    public Button? closeButton;
    public string canvasCode = "";

    public bool IsOpen => slide?.Openned ?? root?.SceneObject.ActiveSelf ?? false;

    /// <summary>Builds the frame on this behaviour's object, under the main canvas; false without a canvas.</summary>
    protected bool BuildFrame(string code, Vector2 size)
    {
        var canvasManager = CanvasManager.Instance;
        var main = canvasManager?.MainCanvas;
        if (main == null)
        {
            Log.Write("The " + code + " window needs a main canvas; it was not opened.");
            return false;
        }
        var theme = KelvornTheme.Shared;
        canvasCode = code;
        root = At(Node(code, main.RectTransform), new Vector2(0.5f, 0.5f), size, ClosedPosition);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        canvasManager!.RegisterCanvasSettings(code, group);
        var back = Panel(root, Color.White);
        KelvornTheme.Skin(back, theme.Panel);
        back.RaycastTarget = true;

        var plate = At(Node("Title", root), new Vector2(0.5f, 1), new Vector2(Math.Min(size.X - 120, 340), 40), new Vector2(0, 16), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Plate);
        tittleText = Text(Stretch(Node("Text", plate)), "", 18);
        tittleText.Bold = true;

        var close = At(Node("Close", root), Vector2.One, new Vector2(38, 38), new Vector2(10, 10), Vector2.One);
        var (button, face, _) = Button(close, "", 1, Color.White);
        KelvornTheme.Skin(face, theme.Close);
        closeButton = button;
        closeButton.OnClick.AddListener(InputClose);

        body = Stretch(Node("Body", root));
        body.SizeDelta = new Vector2(-32, -64);
        body.AnchoredPosition = new Vector2(0, -12);

        slide = root.SceneObject.AddComponent<MovementTween>();
        slide.OverrideRect(root);
        slide.OverridePosition(ClosedPosition, Vector2.Zero);
        root.SceneObject.SetActive(false);
        return true;
    }

    /// <summary>The close button.</summary>
    public abstract void InputClose();

    protected void SlideIn(Action? done)
    {
        if (root == null) return;
        root.SceneObject.SetActive(true);
        root.SceneObject.Transform.SetAsLastSibling();
        if (slide is { Openned: true })
        {
            done?.Invoke();
            return;
        }
        Run(done, false);
    }

    protected void SlideOut(Action? done)
    {
        if (slide is { Openned: false } || root == null)
        {
            done?.Invoke();
            return;
        }
        Run(() =>
        {
            root?.SceneObject.SetActive(false);
            done?.Invoke();
        }, true);
    }

    private void Run(Action? done, bool closing)
    {
        var motor = SimpleTweenMotor.Instance;
        if (slide == null || motor == null || motor.IsDestroyed)
        {
            // No motor to run the slide: the window jumps to its end place.
            if (slide != null) slide.openned = !closing;
            if (root != null) root.AnchoredPosition = closing ? ClosedPosition : Vector2.Zero;
            done?.Invoke();
            return;
        }
        motor.DoTween(slide, done);
    }

    /// <summary>While a request runs: the loading overlay on and this window deaf, or both undone.</summary>
    public void Busy(bool on)
    {
        GenericsManager.Instance?.EnableLoading(on);
        CanvasManager.Instance?.EnableRaycast(canvasCode, !on);
    }

    /// <summary>The scene's request wrapper of a kind, made on first use.</summary>
    public static T Requests<T>() where T : Kelvorn.Game.Backend.Requests.DBRequestWrapper<T>, new()
    {
        var found = Singleton<T>.Instance;
        if (found != null && !found.IsDestroyed) return found;
        return new SceneObject(typeof(T).Name).AddComponent<T>();
    }

    protected static void ButtonSound() => SoundManager.Instance?.PlayButtonSound();

    protected static string T(string key, string fallback = "") => TranslateHandler.GetMessage(key, fallback);

    protected static Sprite? Icon(string key)
        => StaticComponents.Instance?.Lua.spriteDatabase.GetSprite(key) ?? ThemeIcons.Make(key);

    /// <summary>A themed button with a label.</summary>
    protected static (Button Button, Label Label) MakeButton(RectTransform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position, Sprite? face = null, float textSize = 15)
    {
        var rt = At(Node(name, parent), anchor, size, position);
        var (button, image, label) = Button(rt, text, textSize, Color.White);
        KelvornTheme.Skin(image, face ?? KelvornTheme.Shared.Button);
        label.Bold = true;
        return (button, label);
    }

    /// <summary>A label at a place of the parent.</summary>
    protected static Label MakeText(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float textSize, TextAnchor alignment = TextAnchor.MiddleCenter)
        => Text(At(Node(name, parent), anchor, size, position), "", textSize, alignment);

    /// <summary>A dark well behind text or rows.</summary>
    protected static RectTransform MakeWell(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = At(Node(name, parent), anchor, size, position);
        var image = Panel(rt, Color.White);
        KelvornTheme.Skin(image, KelvornTheme.Shared.Field);
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>A horizontal bar whose fill the caller sets.</summary>
    protected static Image MakeBar(RectTransform parent, Vector2 anchor, Vector2 size, Vector2 position, Sprite fillSprite)
    {
        var back = MakeWell(parent, "Bar", anchor, size, position);
        var front = Stretch(Node("Fill", back));
        front.SizeDelta = new Vector2(-4, -4);
        var fill = Panel(front, Color.White);
        fill.Sprite = fillSprite;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return fill;
    }
}
