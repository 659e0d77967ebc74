namespace Kelvorn.Game.World.Missions;

/// <summary>The kinds of client-counted NPC mission.</summary>
public enum NpcMissionKind
{
    /// <summary>Pick up items spawned on the map.</summary>
    Collect,
    /// <summary>Dash a number of times (optionally only one kind of dash).</summary>
    Dash,
    /// <summary>Teleport a number of times.</summary>
    Teleport,
    /// <summary>Catch fragments one at a time and bring each back to the NPC without dying.</summary>
    LavaKarma,
}
