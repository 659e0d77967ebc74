using System.Numerics;

namespace Kelvorn.Game.Match;

/// <summary>A named camera start point of a map.</summary>
[Serializable]
public class StartPosition
{
    public string hash = "";
    public Vector2 position;
}
