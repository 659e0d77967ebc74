using Kelvorn.Game.Core;

namespace Kelvorn.Game.World.Missions;

/// <summary>Dash a number of times: 1 on the ground, 2 in the air, 3 reversed; a set value counts only that dash.</summary>
public sealed class NpcDashMission(NpcMissionSettings property) : NpcMission(property)
{
    protected override void OnAccept()
    {
        DelegateHandler.onDash += OnInteract;
        _playerInstance?.ControllerDash?.EnableDashEvent(true);
    }

    public override void OnInteract(int interaction)
    {
        if (property.targetJumpInteraction != 0 && interaction != property.targetJumpInteraction) return;
        Count();
    }

    protected override void OnFinish() => _playerInstance?.ControllerDash?.EnableDashEvent(false);
}
