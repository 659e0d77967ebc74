using System.Numerics;

namespace Kelvorn.Game.Fighter;

/// <summary>Where a step's hit effect shows, for a right-facing attacker, and which effect overrides the default.</summary>
[Serializable]
public class DamageEffectConfiguration
{
    public Vector2 effectPosition;
    public bool overrideEffect;
    public string effectId = "";

    /// <summary>The position mirrored for a fighter facing left (any direction but 1).</summary>
    public Vector2 GetEffectPosition(int direction) =>
        direction == 1 ? effectPosition : new Vector2(-effectPosition.X, effectPosition.Y);
}
