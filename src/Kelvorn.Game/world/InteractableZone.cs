using Kelvorn.Engine.App;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>A tappable spot with no action of its own beyond the log line.</summary>
public class InteractableZone : BaseInteractableObject
{
    /// <summary>Raised with the fighter each time the spot is used.</summary>
    public event Action<PlayerInstance>? Used;

    public override void Interact(PlayerInstance fighter)
    {
        Log.Write("Interact");
        Used?.Invoke(fighter);
    }
}
