namespace Kelvorn.Engine.Physics;

/// <summary>How a rigid body moves: by forces and contacts, by its velocity alone, or not at all.</summary>
public enum RigidBodyType
{
    Dynamic,
    Kinematic,
    Static,
}
