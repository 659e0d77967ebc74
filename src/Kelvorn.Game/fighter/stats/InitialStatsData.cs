using Newtonsoft.Json;

namespace Kelvorn.Game.Fighter;

/// <summary>A fighter's stats at spawn: the last of its spawn values, as JSON. A negative current value means full.</summary>
[Serializable]
public sealed class InitialStatsData
{
    /// <summary>What a fighter gets for a value the spawn data lacks or garbles.</summary>
    public const float DefaultMax = 100;

    public float MaxHealth = DefaultMax;
    public float MaxEnergy = DefaultMax;
    public float MaxSoul = DefaultMax;
    public float MaxStamina = DefaultMax;
    public float CurrentHealth = -1;
    public float CurrentEnergy = -1;
    public float CurrentSoul = -1;
    public float CurrentStamina = -1;

    public InitialStatsData() { }

    public InitialStatsData(float maxHealth, float maxEnergy, float maxSoul, float maxStamina,
        float currentHealth, float currentEnergy, float currentSoul, float currentStamina)
    {
        MaxHealth = maxHealth;
        MaxEnergy = maxEnergy;
        MaxSoul = maxSoul;
        MaxStamina = maxStamina;
        CurrentHealth = currentHealth;
        CurrentEnergy = currentEnergy;
        CurrentSoul = currentSoul;
        CurrentStamina = currentStamina;
    }

    private static readonly string[] Keys =
        { "MaxHealth", "MaxEnergy", "MaxSoul", "MaxStamina", "CurrentHealth", "CurrentEnergy", "CurrentSoul", "CurrentStamina" };

    /// <summary>
    /// Reads the spawn JSON. Malformed text, missing keys and values that are not finite numbers are
    /// logged once and replaced: a missing or bad maximum by 100, a missing or bad current value by full.
    /// </summary>
    public static InitialStatsData Parse(string? json)
    {
        var data = FighterJson.Read(json, "initial stats", Keys, () => new InitialStatsData());
        var bad = new List<string>();
        data.MaxHealth = MaxOrDefault(data.MaxHealth, "MaxHealth", bad);
        data.MaxEnergy = MaxOrDefault(data.MaxEnergy, "MaxEnergy", bad);
        data.MaxSoul = MaxOrDefault(data.MaxSoul, "MaxSoul", bad);
        data.MaxStamina = MaxOrDefault(data.MaxStamina, "MaxStamina", bad);
        data.CurrentHealth = CurrentOrFull(data.CurrentHealth, "CurrentHealth", bad);
        data.CurrentEnergy = CurrentOrFull(data.CurrentEnergy, "CurrentEnergy", bad);
        data.CurrentSoul = CurrentOrFull(data.CurrentSoul, "CurrentSoul", bad);
        data.CurrentStamina = CurrentOrFull(data.CurrentStamina, "CurrentStamina", bad);
        if (bad.Count > 0) FighterJson.Warn("initial stats", "values out of range replaced: " + string.Join(", ", bad));
        return data;
    }

    public string ToJson() => JsonConvert.SerializeObject(this);

    private static float MaxOrDefault(float v, string name, List<string> bad)
    {
        if (float.IsFinite(v) && v >= 0) return v;
        bad.Add(name);
        return DefaultMax;
    }

    private static float CurrentOrFull(float v, string name, List<string> bad)
    {
        if (float.IsFinite(v)) return v;
        bad.Add(name);
        return -1;
    }
}
