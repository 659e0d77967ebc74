using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.World;

/// <summary>A training bot's life (1 when whole): each hit reddens it for 0.4 s; at none left it explodes and is gone.</summary>
public class WalkerDamageHandler : Behaviour
{
    public const float Blink = 0.4f;

    public IFighterBar? hudBar;
    public SpriteRenderer? spriteRenderer;
    public float life = 1;
    public Vector2 explosionOffset = new(0, 0.5f);
    public WalkerController? walkerController;

    private Routine? _damageRoutine;
    private Color? _base;

    public void Configure(WalkerController walker) => walkerController = walker;

    public void DoDamage(float amount)
    {
        life -= amount;
        hudBar?.OnChangeHealth(life);
        if (spriteRenderer != null)
        {
            _base ??= spriteRenderer.Color;
            spriteRenderer.Color = new Color(1, 0, 0, 1);
            StopRoutine(_damageRoutine);
            _damageRoutine = StartRoutine(Whiten());
        }
        if (life > 0) return;
        var at = Transform.Position + explosionOffset;
        SceneServices.Find<EffectPooling>(Host)?.RequestRandomEffect(EffectType.Explosion, at.X, at.Y, 1);
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator Whiten()
    {
        yield return Wait.Seconds(Blink);
        // Back to its own colour: white for a painted sprite, the shape's tint for a drawn one.
        if (spriteRenderer != null) spriteRenderer.Color = _base ?? Color.White;
    }
}
