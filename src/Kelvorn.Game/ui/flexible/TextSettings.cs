/*
 * Carries alignment, size and colour as changeable values that ApplyTo writes onto a label; a
 * later change here reaches that label only through another ApplyTo call.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>Text style shared by the elements and their callers.</summary>
public class TextSettings
{
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float size = 14;
    public Color color = Color.White;
    public float Line;
    public string? Font;

    public TextSettings() { }

    public TextSettings(TextAnchor alignment, float size, Color color)
    {
        this.alignment = alignment;
        this.size = size;
        this.color = color;
    }

    /// <summary>
    /// Leaves alignment at the field's default, MiddleCenter.
    /// </summary>
    public TextSettings(float size, Color color)
    {
        this.size = size;
        this.color = color;
    }

    public void ApplyTo(Label label)
    {
        label.Alignment = alignment;
        label.FontSize = size;
        label.Color = color;
    }
}
