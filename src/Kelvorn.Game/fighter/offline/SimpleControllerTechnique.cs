/*
 * Casts in two stages: ExecuteTechnique fixes the aim and facing, hangs the renderers on a pivot
 * and halts the fighter, then the Cast routine launches the projectile and undoes the pose. The
 * angle and facing are handed to the routine, so a later change of stick or direction does not
 * alter the shot. OnTechnique stays set from the first stage until Finish, and
 * SimpleControllerJump reads it to leave pose and body alone on landing.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline fighter's one technique: the figure turns toward the stick's aim (level on the ground),
/// and 0.4 s later a projectile leaves in the facing direction at that angle.
/// </summary>
public class SimpleControllerTechnique : Behaviour
{
    public const float CastDelay = 0.4f;

    public SimplePlayerController? instance;
    public Template? projectile;
    public Vector2 instantiateOffset = new(0.4f, 0.6f);
    /// <summary>The rotation pivot the figure's renderers hang from while aiming.</summary>
    public Transform? userPivot;
    public Action? OnExecuteTechniqueEvent;

    /// <summary>The aim in degrees for a stick angle (−180 to 180): 20° up or down, level near the horizontal.</summary>
    public static float AimAngle(float a)
    {
        // For example, 50 and 130 both give 20, -100 gives -20 and 178 gives 0. Angles outside
        // these cases, such as 17 or exactly 90, come back unchanged.
        if ((a > 20 && a < 90) || (a > 90 && a < 175)) return 20;
        if ((a > -90 && a < -20) || (a > -175 && a < -90)) return -20;
        if ((a >= 175 && a < 180) || (a > -180 && a <= -175)) return 0;
        if ((a > 0 && a <= 15) || (a >= -15 && a < 0)) return 0;
        if (a is 180 or -180) return 0;
        return a;
    }

    public void ExecuteTechnique()
    {
        var p = instance!;
        OnExecuteTechniqueEvent?.Invoke();
        p.OnTechnique = true;
        int facing = p.Facing;
        var joystick = p.Joystick;
        float r = p.Grounded ? 0 : AimAngle(joystick?.GetAngle() ?? 0);
        var pivot = Pivot();
        pivot.LocalPosition = p.Grounded ? Vector2.Zero : new Vector2(instantiateOffset.X * facing, instantiateOffset.Y);
        pivot.SceneObject.SetActive(true);
        var renderers = p.simpleControllerTransform?.RendererObject;
        // Attached before the pivot is rotated, so the turn carries the figure with it.
        renderers?.SetParent(pivot, true);
        // Multiplying by the facing mirrors the tilt: 20 degrees up becomes -20 when facing left
        // (-1).
        pivot.LocalRotation = r * facing;
        p.simpleRigidbodyController?.ForceKinemactic("Technique");
        p.simpleControllerMovement?.ExternalStop();
        StartRoutine(Cast(r, facing));
    }

    private IEnumerator Cast(float r, int facing)
    {
        yield return Wait.Seconds(CastDelay);
        var p = instance!;
        // Read after the wait, so the shot starts from where the fighter is now, on the side it
        // faced at the start.
        var at = Transform.Position + new Vector2(instantiateOffset.X * facing, instantiateOffset.Y);
        if (projectile != null)
        {
            var shot = Host.Instantiate(projectile, at, 0, null);
            shot.GetComponent<SimpleTechniqueController>()?.Configure(new Vector2(facing, 0), r * facing);
        }
        // Runs even when no projectile is assigned, so the figure is handed back either way.
        ReleasePivot(p);
        p.simpleRigidbodyController?.SetKinematic(false, "Technique");
        Finish(p);
    }

    private void ReleasePivot(SimplePlayerController p)
    {
        var pivot = Pivot();
        pivot.LocalRotation = 0;
        var t = p.simpleControllerTransform;
        if (t?.RendererObject is { } renderers)
        {
            // The local values are reset after reparenting, which clears the tilt and offset left
            // from the aim.
            renderers.SetParent(t.AnimationObject ?? Transform, false);
            renderers.LocalScale = Vector2.One;
            renderers.LocalRotation = 0;
            renderers.LocalPosition = Vector2.Zero;
        }
        pivot.SceneObject.SetActive(false);
    }

    private void Finish(SimplePlayerController p)
    {
        p.OnTechnique = false;
        if (p.Grounded) p.simpleRigidbodyController?.ForceKinemactic("Technique Complete");
        else p.simpleRigidbodyController?.SetKinematic(false, "Technique Complete");
        if (p.Joystick is { Pressed: true } joystick) p.simpleControllerMovement?.DoMovement(joystick.GetDirection(), false);
    }

    private Transform Pivot()
    {
        // Created on first use and kept, so later casts reuse the same pivot.
        if (userPivot != null) return userPivot;
        var o = new SceneObject("Technique Pivot") { Layer = SceneObject.Layer };
        o.Transform.SetParent(Transform, false);
        userPivot = o.Transform;
        return userPivot;
    }
}
