namespace Kelvorn.Game.World.Missions;

/// <summary>Which conversation an NPC's mission calls for when the player talks to its NPC.</summary>
public enum NpcMissionStep
{
    /// <summary>No mission runs: propose this one (intro, then accept or decline).</summary>
    Propose,
    /// <summary>Another NPC's mission runs: say so and change nothing.</summary>
    AlreadyOnAnother,
    /// <summary>This mission runs and its target is not reached yet.</summary>
    OnMission,
    /// <summary>This mission reached its target: the finish conversation, then <see cref="NpcMission.Finish"/>.</summary>
    Finish,
    /// <summary>This mission was finished before: say so; the counter, the listeners and the other NPCs' missions stay as they are.</summary>
    AlreadyFinished,
}
