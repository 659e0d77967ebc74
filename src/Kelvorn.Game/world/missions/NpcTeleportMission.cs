/*
 * Counts the local fighter's teleports: accepting subscribes to the shared onTeleport event and
 * turns on the fighter's reporting. OnFinish only lowers that flag, because the base Finish has
 * already called DelegateHandler.Clear.
 */
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Missions;

/// <summary>Teleport a number of times. The fighter reports its teleports only while the mission runs.</summary>
public sealed class NpcTeleportMission(NpcMissionSettings property) : NpcMission(property)
{
    protected override void OnAccept()
    {
        DelegateHandler.onTeleport += OnInteract;
        SetTeleportEvent(true);
    }

    public override void OnInteract(int interaction)
    {
        // With a setting of 2, a teleport of value 1 returns here uncounted.
        if (property.targetJumpInteraction != 0 && interaction != property.targetJumpInteraction) return;
        Count();
    }

    protected override void OnFinish() => SetTeleportEvent(false);

    private void SetTeleportEvent(bool on)
    {
        if (_playerInstance?.ControllerTeleport is ControllerTeleport teleport) teleport.isTeleportEventEnabled = on;
    }
}
