using Newtonsoft.Json;

namespace Kelvorn.Game.Fighter;

/// <summary>New maxima from the server ("UpdateInitialStats"); soul points have none.</summary>
[Serializable]
public sealed class UpdateStatsData
{
    public float MaxHealth;
    public float MaxEnergy;
    public float MaxStamina;

    public UpdateStatsData() { }

    public UpdateStatsData(float maxHealth, float maxEnergy, float maxStamina)
    {
        MaxHealth = maxHealth;
        MaxEnergy = maxEnergy;
        MaxStamina = maxStamina;
    }

    private static readonly string[] Keys = { "MaxHealth", "MaxEnergy", "MaxStamina" };

    /// <summary>Reads the message's JSON; null (after one log line) when it is malformed, incomplete or out of range.</summary>
    public static UpdateStatsData? Parse(string? json)
    {
        var data = FighterJson.TryRead<UpdateStatsData>(json, "stat update", Keys);
        if (data == null) return null;
        if (!Valid(data.MaxHealth) || !Valid(data.MaxEnergy) || !Valid(data.MaxStamina))
        {
            FighterJson.Warn("stat update", "a maximum is not a finite positive number; ignored");
            return null;
        }
        return data;
    }

    public string ToJson() => JsonConvert.SerializeObject(this);

    private static bool Valid(float v) => float.IsFinite(v) && v >= 0;
}
