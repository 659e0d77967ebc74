using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Training;

/// <summary>What the tutorial puts in its scene and where: a template (none when the scene builds the piece itself) and its position.</summary>
[Serializable]
public class InstantiateObjectSettings
{
    public Template? obj;
    public Vector2 position;
}
