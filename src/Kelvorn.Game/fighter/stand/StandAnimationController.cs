using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Fighter;

/// <summary>Plays one trigger on every piece of a companion stand's figure.</summary>
public class StandAnimationController : Behaviour
{
    public readonly List<Animator> animators = new();
    public readonly List<SimpleOutfitComponent> AnimationComponents = new();

    /// <summary>The trigger on every piece whose figure has it; the fighter's other triggers (walk, jump, ...) pass it by.</summary>
    public void SetAnimation(string hash)
    {
        for (int i = 0; i < AnimationComponents.Count; i++)
            if (AnimationComponents[i].animator is { } animator && animator.HasParameter(hash)) animator.SetTrigger(hash);
    }

    public void Register(Animator animator) => animators.Add(animator);

    public void Deregister(Animator animator) => animators.Remove(animator);
}
