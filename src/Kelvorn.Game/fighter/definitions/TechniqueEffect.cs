namespace Kelvorn.Game.Fighter;

/// <summary>A technique's extra effect in authored data.</summary>
[Serializable]
public class TechniqueEffect
{
    public TechniqueEffectType type = TechniqueEffectType.Trail;
    public int id;
    public List<int> colors = new();
}
