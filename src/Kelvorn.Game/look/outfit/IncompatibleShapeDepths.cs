namespace Kelvorn.Game.Look.Outfit;

/// <summary>A depth of another item that cannot be worn with this shape.</summary>
[Serializable]
public class IncompatibleShapeDepths
{
    public int outfitItemId;
    public int depth;
}
