namespace Kelvorn.Engine.Animation;

/// <summary>A named controller parameter with its starting value (bools and triggers as 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0)
{
    public int Hash { get; } = AnimationHash.Of(Name);
}
