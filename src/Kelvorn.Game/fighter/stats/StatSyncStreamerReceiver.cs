using Kelvorn.Engine.Scene;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Fighter;

/// <summary>Applies the server's stat corrections ("ClientSyncStats") as half-second lerps.</summary>
public class StatSyncStreamerReceiver : Behaviour
{
    public const float CorrectionSeconds = 0.5f;

    public PlayerStats? stats;
    public bool initialized;

    /// <summary>When set, only the types it allows are corrected.</summary>
    public Func<StatType, bool>? CanSyncStat { get; set; }

    [NetMessage]
    public void ClientSyncStats(float syncedEnergy, float syncedHealth, float syncedStamina)
    {
        if (!initialized)
        {
            stats = GetComponentInParent<BasePlayerInstance>()?.Stats;
            if (stats == null) return; // stats do not exist yet: the message is dropped
            initialized = true;
        }
        Correct(StatType.Energy, syncedEnergy);
        Correct(StatType.Health, syncedHealth);
        Correct(StatType.Stamina, syncedStamina);
    }

    private void Correct(StatType type, float value)
    {
        if (!float.IsFinite(value)) return;
        if (CanSyncStat == null || CanSyncStat(type)) stats!.LerpTo(type, value, CorrectionSeconds);
    }
}
