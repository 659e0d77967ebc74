using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>An interactable object with an action of its own, run when the fighter taps its spot's button.</summary>
public abstract class BaseInteractableObject : Behaviour
{
    public abstract void Interact(PlayerInstance fighter);
}
