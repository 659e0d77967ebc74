using System.Numerics;
using Kelvorn.Engine.Animation;

namespace Kelvorn.Game.World.Missions;

/// <summary>Where a collectible hunt puts its objects and how each looks.</summary>
public interface ICollectible
{
    /// <summary>Up to <paramref name="amount"/> distinct places, in random order.</summary>
    List<Vector2> GetRandomInstantiatePositions(int amount);

    /// <summary>One look, drawn at random.</summary>
    AnimatorController GetRandomRuntimeAnimatorController();
}
