using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Fighter;

/// <summary>One step of a melee combo: its key, the attacker's animation, the victim's reaction and its timing.</summary>
[Serializable]
public class ComboProperty
{
    public string hashCode = "";
    public string animationHash = "";
    public DamageProperty damageProperty = new();
    public ComboClientVariables clientVariables = new();
    public DamageEffectConfiguration effectConfig = new();
    public SoundSettings soundSettings = new();
    public List<CustomEffectProperty> effects = new();
    /// <summary>Reach of the next step.</summary>
    public float meleeDistance = 0.32f;
    public List<TechniqueDisposalSettings> disposalSettings = new();

    public string Hash => hashCode;
    public string AnimationHash => animationHash;
    public DamageProperty DamageProperty => damageProperty;
    public ComboClientVariables ClientVariables => clientVariables;
    public DamageEffectConfiguration EffectConfig => effectConfig;
    public List<CustomEffectProperty> Effects => effects;

    /// <summary>The setting for the reason, else the one for Unknown, else null.</summary>
    public TechniqueDisposalSettings? GetDisposalSettings(TechniqueDisposalReason reason)
    {
        foreach (var s in disposalSettings) if (s.disposalReason == reason) return s;
        foreach (var s in disposalSettings) if (s.disposalReason == TechniqueDisposalReason.Unknown) return s;
        return null;
    }
}
