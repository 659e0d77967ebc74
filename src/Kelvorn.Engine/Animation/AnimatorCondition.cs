namespace Kelvorn.Engine.Animation;

public enum ConditionMode
{
    /// <summary>Bool true or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0)
{
    private readonly string _parameter = Parameter;

    public string Parameter
    {
        get => _parameter;
        init { _parameter = value; ParameterHash = AnimationHash.Of(value); }
    }

    /// <summary>The parameter's name hash, taken once: animators test their transitions every frame.</summary>
    public int ParameterHash { get; private init; } = AnimationHash.Of(Parameter);
}
