namespace Kelvorn.Game.Fighter;

/// <summary>Offset and radius of a round collider in authored data.</summary>
[Serializable]
public struct CircleColliderProperty
{
    public float x;
    public float y;
    public float r;
}
