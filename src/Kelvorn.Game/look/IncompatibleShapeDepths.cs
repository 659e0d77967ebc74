namespace Kelvorn.Game.Look;

/// <summary>A depth of another item that cannot be worn with this shape.</summary>
[Serializable]
public class IncompatibleShapeDepths
{
    public int outfitItemId;
    public int depth;
}
