using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Marks a proxy's melee damage box and leads the victim's hit detection to the attacker.</summary>
public class OpponentCollider : Behaviour
{
    public OpponentController? _controller;

    public OpponentController? Controller => _controller;
}
