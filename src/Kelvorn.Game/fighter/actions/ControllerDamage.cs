using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The owner's hit reactions; received hits are not handled yet.</summary>
public class ControllerDamage : Behaviour
{
    public PlayerInstance? _instance;
}
