using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The handle world interactables use to act on the owner's fighter.</summary>
public class PlayerControllerInteractableHandler : Behaviour
{
    public PlayerInstance? controller;

    /// <summary>An upward push (a bounce pad).</summary>
    public void AddVerticalForce(float force) => controller?.ControllerRigidbody?.IncreaseVelocity(force);
}
