namespace Kelvorn.Game.Look.Outfit;

/// <summary>A shape that cannot be worn with this one.</summary>
[Serializable]
public class IncompatibleShapes
{
    public int shapeId;
}
