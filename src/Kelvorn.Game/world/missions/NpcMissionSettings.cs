using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.World.Missions;

/// <summary>What an NPC's mission asks for: its kind, how many counted actions end it and, for pick-ups, their look.</summary>
[Serializable]
public class NpcMissionSettings
{
    public NpcMissionKind kind;

    /// <summary>The one action value that counts for the dash and teleport kinds; 0 counts every value.</summary>
    public int targetJumpInteraction;

    /// <summary>How many counted actions complete the mission.</summary>
    public int target;

    /// <summary>The look of the pick-ups of the collect and fragment kinds: the animation when set, else the still icon.</summary>
    public Sprite? itemIcon;
    public AnimatorController? itemAnimation;

    /// <summary>Collect kind: one pick-up at a random spawn point at a time, instead of one at every point at once.</summary>
    public bool randomSpawn;

    /// <summary>The mission's reward item, for the NPC's reward request.</summary>
    public int permissionItemId;
}
