using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Match;

/// <summary>The asset loaded as a map's background: its parallax layers, back to front.</summary>
public class MapBackground
{
    public string name = "";
    public List<MapBackgroundLayer> layers = new();
}

/// <summary>
/// One parallax layer: its picture, how much of the camera's movement it takes (1 keeps it fixed on the
/// screen, 0 fixes it to the world), where its bottom edge sits against the start position, how tall it
/// is drawn, and its order among the layers.
/// </summary>
public class MapBackgroundLayer
{
    public Sprite? sprite;
    public Vector2 multiplier = Vector2.One;
    public float y;
    public float height = 4f;
    public int order;
}
