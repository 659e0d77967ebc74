namespace Kelvorn.Game.Look.Outfit;

/// <summary>Another shape to use when a given shape is worn.</summary>
[Serializable]
public class OverrideShapeIfShapeEquippedSettings
{
    public int equippedShapeId;
    public int overrideShapeId;
}
