using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>One thing a landing may turn into; the resolver runs the first willing one by priority.</summary>
public interface ILandingAction
{
    int Priority { get; }
    bool ShouldExecute(Collider2D collider);
    void Execute(Collider2D collider);
}
