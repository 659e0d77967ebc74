/*
 * Carries one collider's hit from the step in the combat controller's HitTest that collects hits
 * to the loop that hurts bots and places effects.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>One hit of the offline melee's box cast.</summary>
public sealed class RaycastData
{
    public bool onHit;
    public Vector2 atPosition;
    public string hitTag = "";
    public SceneObject? hitObject;

    /// <summary>
    /// Leaves onHit false and hitObject null, which reads as no hit.
    /// </summary>
    public RaycastData() { }

    public RaycastData(bool onHit, Vector2 atPosition, string hitTag, SceneObject? hitObject)
    {
        this.onHit = onHit;
        this.atPosition = atPosition;
        this.hitTag = hitTag;
        this.hitObject = hitObject;
    }

    public bool OnHit => onHit;
    public Vector2 AtPosition => atPosition;
    public string HitTag => hitTag;
    public SceneObject? HitObject => hitObject;
}
