/*
 * Holds the settings of one character technique and answers the cast's look-ups. The controller
 * takes a shape, behaviour and offset through GetTechnique, and animation steps by phase name: the
 * Intro list is played while the cast waits, the first Override step just before the object
 * appears. Nothing here remembers a cast, so the same settings serve repeated ones.
 */
using System.Numerics;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Techniques;

/// <summary>A character's technique: its variants (entry 0 is the one cast), animation phases, sounds and server-run costs.</summary>
[Serializable]
public class CharacterTechniqueConfig : BaseTechniqueProperty
{
    public const string IntroPhase = "Intro";
    public const string OverridePhase = "Override";

    [Serializable]
    public class Technique
    {
        public Vector2 instantiatePosition;
        public TechniqueBehavior behavior = new();
        public List<BaseTechniqueShape> shapeSettings = new();

        /// <summary>A uniformly drawn look; null when the entry has none.</summary>
        public BaseTechniqueShape? GetRandomShape() =>
            shapeSettings.Count == 0 ? null : shapeSettings[KelvornMath.Random.Next(shapeSettings.Count)];
    }

    [Serializable]
    public class Animation
    {
        public string hash = "";
        public List<TechniqueAnimation> animation = new();
    }

    [Serializable]
    public class SoundSettings
    {
        public Kelvorn.Game.Core.Sound.SoundClip? chargeAttackClip;
        public Kelvorn.Game.Core.Sound.SoundClip? attackReleaseClip;
    }

    public List<Technique> techniques = new();
    public List<Animation> animations = new();
    public SoundSettings soundSettings = new();
    public TechniqueConsumptionConfig consumptionConfig = new();

    public List<Animation> Animations => animations;

    /// <summary>
    /// The shape is drawn anew at each call, so a cast calls this once and keeps the result. The
    /// index is not checked here; InputTechnique first makes sure that techniques is not empty.
    /// </summary>
    public (BaseTechniqueShape? Shape, TechniqueBehavior Behavior, Vector2 Offset) GetTechnique(int index)
    {
        var t = techniques[index];
        return (t.GetRandomShape(), t.behavior, t.instantiatePosition);
    }

    /// <summary>
    /// The first entry with the hash wins, and the list returned is the settings' own, not a copy.
    /// </summary>
    public List<TechniqueAnimation>? GetAnimation(string hash)
    {
        foreach (var a in animations) if (a.hash == hash) return a.animation;
        return null;
    }

    public TechniqueAnimation? GetFirstAnimation(string hash)
    {
        var steps = GetAnimation(hash);
        return steps is { Count: > 0 } ? steps[0] : null;
    }

    public SkillResourceConfig GetConfig(WorldMode mode) => consumptionConfig.GetConfig(mode);
}
