namespace Kelvorn.Game.Fighter;

/// <summary>
/// A float resource clamped to [0, Max]. Every accepted change raises OnChanged; reaching Max or 0 raises
/// OnFull or OnDepleted once per arrival (re-armed by leaving the edge). Writes equal to the current value
/// within float tolerance change nothing and raise nothing.
/// </summary>
public sealed class StatResource
{
    private float current;
    private bool isFull;
    private bool isDepleted;

    public StatType Type { get; private set; }

    public float Max { get; private set; }

    public float Current => current;

    public event Action<float>? OnChanged;
    public event Action? OnFull;
    public event Action? OnDepleted;
    public event Action<float>? OnAdded;
    public event Action<float>? OnConsumed;

    /// <summary>A negative initial value means full.</summary>
    public void Initialize(StatType type, float max, float initial)
    {
        Type = type;
        Max = max > 0 ? max : 0;
        Set(initial < 0 ? Max : initial);
    }

    public void Set(float value)
    {
        if (float.IsNaN(value)) return;
        if (value < 0) value = 0;
        else if (value > Max) value = Max;
        if (Approximately(value, current)) return;
        current = value;
        OnChanged?.Invoke(current);

        // Handlers may have changed the value or the maximum: read them again.
        if (Approximately(current, Max))
        {
            if (!isFull)
            {
                isFull = true;
                OnFull?.Invoke();
            }
        }
        else isFull = false;

        if (Approximately(current, 0))
        {
            if (!isDepleted)
            {
                isDepleted = true;
                OnDepleted?.Invoke();
            }
        }
        else isDepleted = false;
    }

    /// <summary>OnAdded carries the requested amount even when the clamp accepted less.</summary>
    public void Add(float amount)
    {
        if (!(amount > 0)) return;
        Set(current + amount);
        OnAdded?.Invoke(amount);
    }

    /// <summary>
    /// Spends the amount; a cost larger than what is left empties the resource and still succeeds.
    /// False only for a non-positive amount or an empty resource. Test HasEnough first where it matters.
    /// </summary>
    public bool Consume(float amount)
    {
        if (!(amount > 0) || current <= 0) return false;
        Set(Math.Max(current - amount, 0));
        OnConsumed?.Invoke(amount);
        return true;
    }

    public void Reset() => Set(0);

    public void ResetTo(float value) => Set(value);

    public void SetMax(float newMax, bool keepCurrentPercentage)
    {
        if (float.IsNaN(newMax)) return;
        float ratio = Max > 0 ? current / Max : 1;
        Max = newMax > 0 ? newMax : 0;
        Set(keepCurrentPercentage ? newMax * ratio : current);
    }

    public bool HasEnough(float amount) => amount <= current;

    public bool IsGreaterThan(float value) => current > value;

    public bool IsLessThan(float value) => current < value;

    public bool IsEqualTo(float value) => Approximately(current, value);

    public bool IsBetween(float min, float max) => min <= current && current <= max;

    public float GetPercentage() => Max > 0 ? current / Max * 100 : 0;

    public float GetNormalized() => Max > 0 ? current / Max : 0;

    /// <summary>Equal within a millionth of the larger magnitude, or within a few of the smallest floats.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
