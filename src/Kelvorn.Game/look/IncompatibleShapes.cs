namespace Kelvorn.Game.Look;

/// <summary>A shape that cannot be worn with this one.</summary>
[Serializable]
public class IncompatibleShapes
{
    public int shapeId;
}
