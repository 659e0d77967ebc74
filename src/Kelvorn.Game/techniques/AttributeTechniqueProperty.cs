using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The Z-button kind of technique: a named attribute effect with its tick period and damage.</summary>
[Serializable]
public class AttributeTechniqueProperty : BaseTechniqueProperty
{
    public string hash = "";
    public float frequency;
    public float damage;

    public string Hash => hash;
    public float Frequency => frequency;
    public float Damage => damage;

    public virtual void Execute(PlayerInstance playerInstance) { }

    public virtual void CancelTechnique(PlayerInstance playerInstance, Action? onComplete) { }
}
