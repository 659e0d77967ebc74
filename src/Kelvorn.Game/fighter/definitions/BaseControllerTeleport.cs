/*
 * Puts teleport implementations behind one exchangeable contract: a TeleportProperty configures
 * them and a direction triggers them.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The exchangeable teleport controller.</summary>
public abstract class BaseControllerTeleport : Behaviour
{
    public abstract void Configure(TeleportProperty property);
    public abstract void InputTeleport(float direction);
    public abstract bool CanUseTeleport();
}
