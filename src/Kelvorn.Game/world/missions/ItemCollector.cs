using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.World.Missions;

/// <summary>An authored collectible source: the looks its objects may take and the places they may appear.</summary>
[Serializable]
public class ItemCollector : ICollectible
{
    public List<AnimatorController> animations = new();
    public List<Vector2> instantiatePositions = new();

    /// <summary>Distinct places in random order; all of them when fewer than asked.</summary>
    public List<Vector2> GetRandomInstantiatePositions(int amount) => GameUtils.GetRandomFromList(instantiatePositions, amount);

    /// <summary>A look at random; the source must hold at least one.</summary>
    public AnimatorController GetRandomRuntimeAnimatorController() => GameUtils.GetRandomFromList(animations);
}
