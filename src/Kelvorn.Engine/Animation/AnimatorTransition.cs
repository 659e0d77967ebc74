namespace Kelvorn.Engine.Animation;

/// <summary>
/// A move to another state when every condition holds and, with an exit time, once the state's
/// normalized time reaches ExitTime. Triggers that a taken transition tested are used up.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination)
    {
        Destination = destination;
        DestinationHash = AnimationHash.Of(destination);
    }

    public string Destination { get; }

    public int DestinationHash { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = the end of its first pass).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}
