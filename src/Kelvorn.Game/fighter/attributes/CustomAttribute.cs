namespace Kelvorn.Game.Fighter;

/// <summary>An operation and a value, for authored attribute changes.</summary>
[Serializable]
public struct CustomAttribute
{
    public CustomMath math;
    public float value;

    public readonly CustomMath Math => math;
    public readonly float Value => value;
}
