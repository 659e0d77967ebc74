using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The owner's hit detection; received hits are not handled yet.</summary>
public class ControllerCollider : Behaviour
{
    public PlayerInstance? _instance;
}
