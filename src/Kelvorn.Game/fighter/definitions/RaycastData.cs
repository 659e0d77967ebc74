using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The result of the melee reach test; the empty one is a miss.</summary>
public sealed class RaycastData
{
    public RaycastData() { }

    public RaycastData(bool onHit, Vector2 atPosition, string hitTag, SceneObject? hitObject)
    {
        OnHit = onHit;
        AtPosition = atPosition;
        HitTag = hitTag;
        HitObject = hitObject;
    }

    public bool OnHit { get; }
    public Vector2 AtPosition { get; }
    public string HitTag { get; } = "";
    public SceneObject? HitObject { get; }
}
