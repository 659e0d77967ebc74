using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Effects;

/// <summary>One pooled floating text (damage numbers, hit ratings, experience).</summary>
public class FXText : Behaviour
{
    public const float ShowSeconds = 0.3f;

    public string text = "";
    public Color textColor = Color.White;
    public float fontSize = 1f;
    public Animator? animator;
    public TextColorGradient baseColor = new();
    public TextColorGradient critialColor = new() { topLeft = "#FFE14D", topRight = "#FFE14D", bottomLeft = "#FF5A1F", bottomRight = "#FF5A1F" };
    public TextColorGradient gradient = new();
    public bool overrideColor;

    public new bool Enabled { get; set; }

    public void SetColor(TextColorGradient g)
    {
        gradient = g;
        overrideColor = true;
    }

    public void SetSize(float size) => fontSize = size;

    public void Configure(string value, bool critical)
    {
        Enabled = true;
        SceneObject.SetActive(true);
        text = value;
        textColor = Color.White;
        if (animator != null) animator.Enabled = true;
        if (critical)
        {
            if (!overrideColor) SetColor(critialColor);
        }
        else if (overrideColor)
        {
            gradient = baseColor;
            overrideColor = false;
        }
    }

    public void Show(float x, float y)
    {
        Transform.Position = new Vector2(x, y);
        StartRoutine(ClearLater());
    }

    private IEnumerator ClearLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Clear();
    }

    public void Clear()
    {
        textColor = new Color(1, 1, 1, 0);
        Enabled = false;
        if (animator != null) animator.Enabled = false;
        SceneObject.SetActive(false);
    }
}
