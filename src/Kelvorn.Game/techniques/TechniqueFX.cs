using System.Numerics;

namespace Kelvorn.Game.Techniques;

/// <summary>The dust a technique object throws on the floor beneath it while it moves.</summary>
[Serializable]
public class TechniqueFX
{
    public bool enabled;
    public int whatsCollider;
    public float rayDistance = 1;
    public Vector2 offset;
    public float frequency = 0.2f;

    public bool Enabled => enabled;
    public int Mask => whatsCollider;
    public float RayDistance => rayDistance;
    public Vector3 Offset => new(offset, 0);
    public float Frequency => frequency;
}
