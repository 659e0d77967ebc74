namespace Kelvorn.Engine.Particles;

/// <summary>A value picked uniformly between Min and Max (equal for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public float Lerp(float t) => Min + (Max - Min) * t;
}
