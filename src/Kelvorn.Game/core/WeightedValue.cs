namespace Kelvorn.Game.Core;

/// <summary>A value with a whole-number weight for weighted random picks.</summary>
[Serializable]
public class WeightedValue<T>
{
    public T value = default!;
    public int weight;

    public WeightedValue() { }

    public WeightedValue(T value, int weight)
    {
        this.value = value;
        this.weight = weight;
    }
}
