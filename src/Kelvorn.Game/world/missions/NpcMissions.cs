namespace Kelvorn.Game.World.Missions;

/// <summary>
/// The mission API of NPC conversation scripts. The missions are counted by the client alone (items picked up,
/// dashes, teleports, fragments brought back) and only one runs at a time in a scene.
///
/// An NPC script keeps one <see cref="NpcMission"/> for its NPC, made once:
/// <code>
///   mission ??= NpcMissions.Create(settings);            // settings: kind, target, look of the pick-ups
///   switch (mission.Next())                              // query: which conversation to open
///   {
///       case NpcMissionStep.Propose:          /* intro, then Confirm or Decline */ break;
///       case NpcMissionStep.AlreadyOnAnother: /* say so; nothing changes */ break;
///       case NpcMissionStep.OnMission:        /* remind; mission.currentInteraction of property.target */ break;
///       case NpcMissionStep.Finish:           /* finish talk, then mission.Finish(onDialogueEnd) */ break;
///   }
///   mission.Accept(player);          // start: after the accept conversation closes (run the NPC's unlock first)
///   mission.OnInteract(value);       // progress: the kinds hook the fighter's events themselves; a script may count too
///   mission.Finish(onDialogueEnd);   // complete: counter hidden, listeners and pick-ups gone, reward notice,
///                                    // onDialogueEnd (the NPC's unlock) when the notice is answered
/// </code>
/// <see cref="IsRunning"/> says whether any NPC mission runs (it also gates the interactable spots).
/// </summary>
public static class NpcMissions
{
    public static NpcMission Create(NpcMissionSettings settings) => settings.kind switch
    {
        NpcMissionKind.Dash => new NpcDashMission(settings),
        NpcMissionKind.Teleport => new NpcTeleportMission(settings),
        NpcMissionKind.LavaKarma => new NpcLavaKarmaMission(settings),
        _ => new NpcCollectMission(settings),
    };

    /// <summary>True while an NPC mission runs in the current scene.</summary>
    public static bool IsRunning => MissionHandler.instance?.OnMission == true;
}
