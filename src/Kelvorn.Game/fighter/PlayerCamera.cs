using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The follow camera of the gameplay scene.</summary>
public class PlayerCamera : Behaviour
{
    /// <summary>The camera's current position.</summary>
    public Vector2 GetPos() => Transform.Position;
}
