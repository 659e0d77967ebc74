using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>The offline projectile: turned to its angle and sent on its way. It hurts nothing.</summary>
public class SimpleTechniqueController : Behaviour
{
    public SimpleTechniqueMovement? simpleTechnique;
    public int whatsCollider;

    public void Configure(Vector2 direction, float angle)
    {
        Transform.Rotation = angle;
        (simpleTechnique ??= GetComponent<SimpleTechniqueMovement>())?.Configure(direction);
    }
}
