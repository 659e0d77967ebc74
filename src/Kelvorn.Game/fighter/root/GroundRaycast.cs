using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>A probe object with a ray length and the layers the ray considers.</summary>
[Serializable]
public sealed class GroundRaycast
{
    public Transform? probe;
    public float raycastRadius = 0.3f;
    public int raycastLayer;
}
