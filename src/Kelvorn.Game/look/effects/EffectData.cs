using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Effects;

/// <summary>The effects of one type.</summary>
[Serializable]
public class EffectData
{
    public EffectType type;
    public List<EffectProperty> data = new();

    public EffectType Type => type;

    /// <summary>The effect at a position, or null outside the list.</summary>
    public EffectProperty? GetData(int index) => (uint)index < (uint)data.Count ? data[index] : null;

    public EffectProperty? GetRandomData() => data.Count == 0 ? null : data[KelvornMath.Random.Next(data.Count)];
}
