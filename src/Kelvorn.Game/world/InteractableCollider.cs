using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.World;

/// <summary>
/// A technique target: it grades an aimed shot by how close it struck to the mark, and, as a breakable
/// object, steps through its damage sprites until it breaks (translucent, its colliders off).
/// </summary>
public class InteractableCollider : Behaviour
{
    public const string OnMark = "Acertou!";
    public const string NearMiss = "Quase!";
    public const float MarkTolerance = 0.1f;
    public const int OnMarkColour = 2;
    public const int NearMissColour = 3;
    public const float BrokenAlpha = 0.4f;

    public int id;
    public bool IsMob;
    public Transform? targetPoint;
    public Vector2 offset = new(0, 0.4f);
    public SpriteRenderer? spriteRenderer;
    public List<Sprite> sprites = new();
    public List<Collider2D> colliders = new();
    public int baseAmount;

    public bool Broken => baseAmount >= sprites.Count && sprites.Count > 0;

    /// <summary>The vertical distance between the mark and the hit (x does not count).</summary>
    public float GetDistance(Vector2 hitPoint) => MathF.Abs((targetPoint ?? Transform).Position.Y - hitPoint.Y);

    /// <summary>Grades a shot that struck at <paramref name="hitpos"/>, with a floating text beside the hit.</summary>
    public void OnCollider(Vector2 hitpos)
    {
        // A hit a tenth away is on the mark, whatever the rounding of the positions' subtraction.
        bool onMark = GetDistance(hitpos) <= MarkTolerance + 1e-5f;
        Host.Scenes.FindFirstActive<FXPooling>()?.RequestTextFX(onMark ? OnMark : NearMiss, hitpos + offset, onMark ? OnMarkColour : NearMissColour);
    }

    /// <summary>Takes damage: the next damage sprite, or broken once the damage reaches the sprite count.</summary>
    public void OnDamage(int amount)
    {
        baseAmount += amount;
        if (spriteRenderer == null || sprites.Count == 0) return;
        if (baseAmount < sprites.Count)
        {
            spriteRenderer.Sprite = sprites[Math.Max(0, baseAmount)];
            return;
        }
        spriteRenderer.Color = Color.White with { A = BrokenAlpha };
        spriteRenderer.Sprite = sprites[0];
        foreach (var c in colliders)
            if (c != null) c.Enabled = false;
    }
}

/// <summary>A mark of the map that only answers how far a hit struck from it.</summary>
public class InteractableElement : Behaviour
{
    public int id;
    public Transform? targetPoint;

    public float GetDistance(Vector2 hitPoint) => MathF.Abs((targetPoint ?? Transform).Position.Y - hitPoint.Y);
}
