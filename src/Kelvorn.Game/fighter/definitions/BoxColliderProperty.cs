namespace Kelvorn.Game.Fighter;

/// <summary>Offset and size of a proxy's damage box.</summary>
[Serializable]
public struct BoxColliderProperty(float x, float y, float sizeX, float sizeY)
{
    public float x = x;
    public float y = y;
    public float sizeX = sizeX;
    public float sizeY = sizeY;
}
