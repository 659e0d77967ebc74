using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The scene's rotation pivots, shared by every fighter: "Pivot: 1", "Pivot: 2", ... made as needed and never destroyed.</summary>
public class PivotPooling : Behaviour
{
    public readonly List<CustomPivot> poolData = new();
    public CustomPivot? reference;
    public int createIndex = 1;

    public static PivotPooling Of(EngineHost host) => SceneSingleton<PivotPooling>.Of(host, "PivotPooling");

    public CustomPivot RequestPivot(Vector2 localPosition, Transform? parent)
    {
        CustomPivot? p = poolData.Find(x => !x.enabled && x.pivot != null && !x.pivot.SceneObject.IsDestroyed);
        if (p == null)
        {
            var o = new SceneObject("Pivot: " + createIndex++);
            p = new CustomPivot { pivot = o.Transform };
            poolData.Add(p);
        }
        p.enabled = true;
        reference = p;
        p.pivot!.SetParent(parent, false);
        p.pivot.LocalPosition = localPosition;
        return p;
    }

    public void DisablePivot(CustomPivot pivot)
    {
        pivot.enabled = false;
        pivot.pivot?.SetParent(null, true);
    }

    /// <summary>Hangs a fighter's renderer under a pivot, keeping where it is drawn.</summary>
    public static void Attach(CustomPivot pivot, Transform? renderer)
    {
        if (renderer != null && pivot.pivot != null) renderer.SetParent(pivot.pivot, true);
    }

    /// <summary>Puts a fighter's renderer back under its animation object and frees the pivot.</summary>
    public void Release(CustomPivot pivot, Transform? renderer, Transform? animationObject)
    {
        if (pivot.pivot != null) pivot.pivot.LocalRotation = 0;
        if (renderer != null)
        {
            renderer.SetParent(animationObject, false);
            renderer.LocalScale = Vector2.One;
            renderer.LocalRotation = 0;
            renderer.LocalPosition = Vector2.Zero;
        }
        DisablePivot(pivot);
    }
}
