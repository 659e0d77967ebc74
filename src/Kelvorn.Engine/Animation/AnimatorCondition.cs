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
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);
