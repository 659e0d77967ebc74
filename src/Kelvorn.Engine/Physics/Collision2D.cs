using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// What a collision callback receives. One record is reused for every call: read it during the call
/// and copy what must be kept.
/// </summary>
public sealed class Collision2D
{
    private List<Vector2>? _points;
    private int _start;

    /// <summary>This object's collider.</summary>
    public Collider2D Self { get; private set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider2D Other { get; private set; } = null!;

    public SceneObject OtherObject => Other.SceneObject;

    public RigidBody2D? OtherBody => Other.AttachedBody;

    /// <summary>Contact normal, pointing from the other collider toward this one (up when standing on it).</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>Velocity of the other body relative to this one, at the end of the step.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Contact points; none on exit.</summary>
    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return new ContactPoint2D(_points![_start + index], Normal);
    }

    /// <summary>Copies the contact points into the list; returns how many.</summary>
    public int GetContacts(List<ContactPoint2D> results)
    {
        for (int i = 0; i < ContactCount; i++) results.Add(GetContact(i));
        return ContactCount;
    }

    internal void Set(Collider2D self, Collider2D other, Vector2 normal, List<Vector2> points, int start, int count)
    {
        Self = self;
        Other = other;
        Normal = normal;
        _points = points;
        _start = start;
        ContactCount = count;
        var vs = self.AttachedBody?.AetherBodyOrNull?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        var vo = other.AttachedBody?.AetherBodyOrNull?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        RelativeVelocity = vo - vs;
    }
}
