using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Training;

/// <summary>The lobby's hand-game table: using it opens the game; the spot is free again once the window closes.</summary>
public class JoKenPoTable : BaseInteractableObject
{
    public bool Playing { get; private set; }

    public override void Interact(PlayerInstance fighter)
    {
        if (Playing) return;
        Playing = true;
        JoKenPoMotor.OpenFromWorld(Host, () => Playing = false);
    }
}
