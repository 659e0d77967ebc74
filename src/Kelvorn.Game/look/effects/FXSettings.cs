using System.Numerics;

namespace Kelvorn.Game.Look.Effects;

/// <summary>The painted shapes a technique animation shows: visual and paint preset ids, offset and order.</summary>
[Serializable]
public class FXSettings
{
    public bool enabled = true;
    public int visualPresetId;
    public int paintPresetId;
    public Vector2 offset;
    public bool overrideSortingOrder;
    public int sortingOrder;
}
