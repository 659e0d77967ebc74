using System.Numerics;
using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>The push of a hit reaction; only an active reaction interrupts what the victim does.</summary>
[Serializable]
public struct DamageSettings
{
    public bool active;
    public Vector2 offset;
    public ForceMode forceMode;
    public float force;
    public float cooldown;

    public readonly bool Active => active;
    public readonly Vector2 Offset => offset;
    public readonly ForceMode ForceMode => forceMode;
    public readonly float Force => force;
    public readonly float Cooldown => cooldown;
}
