/*
 * Advances the projectile each frame by its configured direction, staying put until one is set.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>Moves the offline projectile along its own rotated axes.</summary>
public class SimpleTechniqueMovement : Behaviour
{
    public Vector2 moveDirection;
    public float moveSpeed = 2;

    public void Configure(Vector2 direction) => moveDirection = direction;

    protected override void Update()
    {
        // The direction isn't normalised, so its length scales the speed: (1, 0) at speed 2 covers
        // 1 unit in 0.5 s.
        var step = moveDirection * moveSpeed * Host.Time.DeltaTime;
        Transform.Position += Transform.TransformDirection(step);
    }
}
