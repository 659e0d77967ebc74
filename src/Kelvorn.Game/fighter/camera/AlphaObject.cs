/*
 * Switches a sprite between see-through and opaque by rewriting only the alpha of its current
 * colour.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Scenery that turns see-through while a fighter stands behind it.</summary>
public class AlphaObject : Behaviour
{
    public SpriteRenderer? targetRenderer;
    public float alpha = 0.15f;

    /// <summary>
    /// A renderer assigned beforehand is kept; when none is found, Apply does nothing.
    /// </summary>
    protected override void Awake() => targetRenderer ??= GetComponent<SpriteRenderer>();

    public void SetAlpha() => Apply(alpha);

    public void ResetaAlpha() => Apply(1);

    private void Apply(float a)
    {
        if (targetRenderer is not { } r) return;
        var c = r.Color;
        r.Color = new Color(c.R, c.G, c.B, a);
    }
}
