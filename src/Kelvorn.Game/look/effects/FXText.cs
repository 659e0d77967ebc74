/*
 * Shows a short text that pops, rises and fades, then frees itself for reuse. Build makes the
 * object once, with the text on a child so that the animation moves the child while Show places
 * the root. Each use runs Configure, which resets text, colour, size and animation, then Show,
 * which starts the timer that ends in Clear. The Enabled flag tells the pool whether the text is
 * taken, and overrideColor remembers that a gradient other than the base one is applied.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Effects;

/// <summary>One pooled floating text (damage numbers, hit ratings, experience), risen and faded by its animator.</summary>
public class FXText : Behaviour
{
    public const float ShowSeconds = 0.3f;

    /// <summary>World units per font-size point: a size 3 text is 0.3 units high.</summary>
    public const float UnitsPerPoint = 0.1f;

    /// <summary>Drawn above the fighters and their effects on their layer.</summary>
    public const int SortingOrder = 500;

    public const float DefaultFontSize = 4.5f;

    public const string RiseState = "Rise";

    /// <summary>
    /// One controller serves every text. Its builder reads only constants, so it does not depend on
    /// the order of the static fields.
    /// </summary>
    private static readonly AnimatorController RiseController = BuildRise();

    public SceneObject? _object;
    public TextRenderer? text;
    public Animator? animator;
    public TextColorGradient baseColor = new();
    public TextColorGradient critialColor = new() { topLeft = "#FFF36B", topRight = "#FFF36B", bottomLeft = "#FF4A1C", bottomRight = "#FF4A1C" };
    public TextColorGradient gradient = new();
    public bool overrideColor;

    /// <summary>
    /// Hides any inherited member of that name. It is the pool's in-use flag, so read it through an
    /// FXText reference.
    /// </summary>
    public new bool Enabled { get; set; }

    /// <summary>The shown text (markup included).</summary>
    public string Text => text?.Text ?? "";

    /// <summary>The template's object: the text on a child the animation moves, so the request's position stays put.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("TextFX");
        var child = new SceneObject("Text");
        child.Transform.SetParent(root.Transform, false);
        // Scales font points to world units: the default size of 4.5 gives a text 0.45 units high.
        child.Transform.LocalScale = new Vector2(UnitsPerPoint, UnitsPerPoint);
        var renderer = child.AddComponent<TextRenderer>();
        renderer.SortingLayerName = LookSortingLayers.Ensure();
        renderer.SortingOrder = SortingOrder;
        renderer.FontSize = DefaultFontSize;
        renderer.Outline = new Color(0.08f, 0.05f, 0.1f, 0.9f);
        var fx = root.AddComponent<FXText>();
        fx._object = root;
        fx.text = renderer;
        fx.animator = root.AddComponent<Animator>();
        fx.animator.Controller = RiseController;
        // Stays off until Configure, so a text that was built but not requested does not animate.
        fx.animator.Enabled = false;
        // Applied directly and not through SetColor, which would mark the base gradient as an
        // override.
        fx.ApplyGradient(fx.baseColor);
        return root;
    }

    // A quick pop and rise that fades out as the text is cleared.
    private static AnimatorController BuildRise()
    {
        // The path "Text" must match the child's name in Build. The child climbs to 0.35 at 0.12 s
        // and 0.5 at 0.3 s, its scale goes 0.06, 0.12, 0.1, and its alpha holds at 1 until 0.2 s,
        // then falls to 0.35.
        var clip = new AnimationClip(RiseState, ShowSeconds, loop: false)
            .AddCurve(AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, 0.35f), new Keyframe(ShowSeconds, 0.5f)), "Text")
            .AddCurve(AnimatedProperty.ScaleX, new AnimationCurve(new Keyframe(0, UnitsPerPoint * 0.6f), new Keyframe(0.08f, UnitsPerPoint * 1.2f), new Keyframe(0.16f, UnitsPerPoint)), "Text")
            .AddCurve(AnimatedProperty.ScaleY, new AnimationCurve(new Keyframe(0, UnitsPerPoint * 0.6f), new Keyframe(0.08f, UnitsPerPoint * 1.2f), new Keyframe(0.16f, UnitsPerPoint)), "Text")
            .AddCurve(AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.2f, 1), new Keyframe(ShowSeconds, 0.35f)), "Text");
        var controller = new AnimatorController("TextFX");
        controller.AddState(RiseState, clip);
        return controller;
    }

    /// <summary>
    /// Sets the flag so that the next non-critical Configure knows it has to restore the base
    /// gradient.
    /// </summary>
    public void SetColor(TextColorGradient g)
    {
        ApplyGradient(g);
        overrideColor = true;
    }

    public void SetSize(float size)
    {
        if (text != null) text.FontSize = size;
    }

    public void Configure(string value, bool critical)
    {
        Enabled = true;
        SceneObject.SetActive(true);
        if (text != null)
        {
            text.Text = value;
            // Clear leaves the colour with alpha 0, so a reused text would stay invisible without
            // this reset.
            text.Color = Color.White;
            text.FontSize = DefaultFontSize;
        }
        if (critical)
        {
            if (!overrideColor) SetColor(critialColor);
        }
        else if (overrideColor)
        {
            ApplyGradient(baseColor);
            overrideColor = false;
        }
        if (animator != null)
        {
            animator.Enabled = true;
            // Starts the rise again for a reused text, whose animator was switched off by Clear.
            animator.Play(RiseState, 0);
        }
    }

    public void Show(float x, float y)
    {
        Transform.Position = new Vector2(x, y);
        // Each Show starts one timer, and it lasts as long as the clip, so the text is cleared as
        // the animation ends.
        StartRoutine(ClearLater());
    }

    private IEnumerator ClearLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Clear();
    }

    public void Clear()
    {
        if (text != null) text.Color = new Color(1, 1, 1, 0);
        // From here the pool may hand the text out again; the gradient and its flag are left for
        // the next Configure to sort out.
        Enabled = false;
        if (animator != null) animator.Enabled = false;
        SceneObject.SetActive(false);
    }

    private void ApplyGradient(TextColorGradient g)
    {
        gradient = g;
        if (text != null) text.Gradient = new TextGradient(g.TopLeft, g.TopRight, g.BottomLeft, g.BottomRight);
    }
}
