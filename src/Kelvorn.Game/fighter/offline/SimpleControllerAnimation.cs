using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// Plays the offline fighter's triggers on its own figure's animators. The generated figures carry one
/// state per pose family, so each trigger is also sent as the pose it belongs to.
/// </summary>
public class SimpleControllerAnimation : Behaviour
{
    public readonly List<RendererController> animatorData = new();
    public string lastAnimation = "I";
    public string idleAnimation = "I";
    public string energyAnimation = "E2";
    public string runAnimation = "R";
    public string defenseAnimation = "B2";

    public string IdleAnimation => idleAnimation;
    public string EnergyAnimation => energyAnimation;
    public string RunAnimation => runAnimation;
    public string DefenseAnimation => defenseAnimation;
    public string LastAnimation => lastAnimation;

    /// <summary>The combo steps' triggers; each plays the figure's melee pose.</summary>
    public readonly HashSet<string> meleeTriggers = new();

    public void PlayAnimation(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        lastAnimation = name;
        Send(name);
    }

    /// <summary>Plays the last trigger again (after the figure's animators were rebuilt).</summary>
    public void ReUpdateAnimation() => Send(lastAnimation);

    /// <summary>The offline figure has one idle, charge and run animation: only the last trigger is reset.</summary>
    public void Configure(int idleId, int energyId, int runId) => lastAnimation = idleAnimation;

    private void Send(string trigger)
    {
        string pose = Pose(trigger);
        foreach (var animator in animatorData)
        {
            animator.SetAnimation(trigger);
            if (!ReferenceEquals(pose, trigger)) animator.SetAnimation(pose);
        }
    }

    /// <summary>The figure's pose family of a trigger, or the trigger itself when it names a state.</summary>
    public string Pose(string trigger)
    {
        if (trigger == idleAnimation) return "idle";
        if (trigger == runAnimation) return "run";
        if (trigger == energyAnimation) return "charge";
        if (trigger == defenseAnimation) return "block";
        if (meleeTriggers.Contains(trigger)) return "melee";
        return trigger switch
        {
            "J" or "J1" or "J2" => "jump",
            "F" or "DA2" => "fly",
            "DA1" => "hit",
            _ => trigger,
        };
    }
}
