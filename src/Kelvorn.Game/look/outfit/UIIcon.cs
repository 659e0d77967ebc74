using System.Numerics;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>A picture for menus: sprite key, size, offset and alpha.</summary>
[Serializable]
public class UIIcon
{
    public string sprite = "";
    public Vector2 size = new(100, 100);
    public Vector2 offset;
    public float alpha = 1f;
}
