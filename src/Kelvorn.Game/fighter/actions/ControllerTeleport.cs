namespace Kelvorn.Game.Fighter;

/// <summary>The owner's teleport; not built yet: it is never available.</summary>
public class ControllerTeleport : BaseControllerTeleport
{
    public TeleportProperty? teleportProperty;

    public override void Configure(TeleportProperty property) => teleportProperty = property;
    public override void InputTeleport(float direction) { }
    public override bool CanUseTeleport() => false;
}
