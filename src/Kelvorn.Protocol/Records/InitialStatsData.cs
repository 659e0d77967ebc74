/*
 * Carries the four maxima and four current values of a fighter as JSON, at index
 * FighterSpawnValues.InitialStats, which is 25 counted from zero.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>A fighter's stats at spawn (spawn value 26); a negative current value means full.</summary>
public sealed class InitialStatsData
{
    [JsonProperty("MaxHealth", Order = 0)] public float MaxHealth;
    [JsonProperty("MaxEnergy", Order = 1)] public float MaxEnergy;
    [JsonProperty("MaxSoul", Order = 2)] public float MaxSoul;
    [JsonProperty("MaxStamina", Order = 3)] public float MaxStamina;
    /// <summary>
    /// The -1 start value also covers a key missing from the JSON, which therefore reads as full; 0
    /// is a real, empty value.
    /// </summary>
    [JsonProperty("CurrentHealth", Order = 4)] public float CurrentHealth = -1;
    [JsonProperty("CurrentEnergy", Order = 5)] public float CurrentEnergy = -1;
    [JsonProperty("CurrentSoul", Order = 6)] public float CurrentSoul = -1;
    [JsonProperty("CurrentStamina", Order = 7)] public float CurrentStamina = -1;

    public InitialStatsData()
    {
    }

    /// <summary>
    /// Currents left out stay at the marker: (100, 50, 0, 80) gives maximum health 100 and
    /// CurrentHealth -1, so health starts at 100.
    /// </summary>
    public InitialStatsData(float maxHealth, float maxEnergy, float maxSoul, float maxStamina,
        float currentHealth = -1, float currentEnergy = -1, float currentSoul = -1, float currentStamina = -1)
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
}
