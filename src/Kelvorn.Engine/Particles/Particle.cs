using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Particles;

/// <summary>One live particle; Position is in the system's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}
