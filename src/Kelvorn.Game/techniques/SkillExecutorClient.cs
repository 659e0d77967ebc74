using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The hunt kind's receiver of the server's skill answers on the owner's fighter: execution, failure,
/// resource sync and channelling, during which it drains energy and stamina locally at the server's rates.
/// </summary>
public class SkillExecutorClient : Behaviour
{
    /// <summary>Most ticks a channel start takes off at once for the time its message travelled.</summary>
    public const int MaxPrepaidTicks = 10;

    public BasePlayerInstance? instance;
    public Action? OnExecuteSkill, OnStopChanneling, OnExecuteSkillFail;
    public bool isChanneling;
    public float energyTickRate, staminaTickRate, energyPerTick, staminaPerTick, energyTimer, staminaTimer;
    public StatResource? energy, stamina;

    /// <summary>Seconds of the round trip to the server; the connection's when not set.</summary>
    public Func<double>? Ping { get; set; }

    public bool IsChanneling => isChanneling;

    protected override void Awake()
    {
        instance = GetComponent<BasePlayerInstance>();
        var receiver = GetComponent<StatSyncStreamerReceiver>();
        if (receiver != null)
        {
            var previous = receiver.CanSyncStat;
            receiver.CanSyncStat = type => ShouldSyncStat(type) && (previous == null || previous(type));
        }
    }

    /// <summary>While channelling, the stream's energy and stamina are not taken; other stats always are.</summary>
    public bool ShouldSyncStat(StatType type) => !isChanneling || (type != StatType.Energy && type != StatType.Stamina);

    public void ExecuteSkill(int skillId)
    {
        if (instance is { isNetworkClient: true }) GetComponent<NetworkView>()?.Send(SpawnedObjectMessages.Server_RequestSkillExecution.Name, skillId);
    }

    public void RequestCancelChanneling() => GetComponent<NetworkView>()?.Send(SpawnedObjectMessages.Server_RequestCancelChanneling.Name, true);

    [NetMessage] private void Client_ExecuteSkill(int skillId) => OnExecuteSkill?.Invoke();

    [NetMessage] private void Client_SkillExecutionFailed(int skillId) => OnExecuteSkillFail?.Invoke();

    [NetMessage]
    private void Client_SyncResources(float currentEnergy, float currentStamina) => SetResources(currentEnergy, currentStamina);

    [NetMessage]
    public void Client_StartChanneling(int skillId, float ePerTick, float sPerTick, float eTickRate, float sTickRate)
    {
        var stats = instance?.Stats;
        energy = stats?.Find(StatType.Energy);
        stamina = stats?.Find(StatType.Stamina);
        double ping = Ping?.Invoke() ?? TechniqueNet.Ping(Host);
        energyPerTick = ePerTick;
        staminaPerTick = sPerTick;
        energyTickRate = eTickRate;
        staminaTickRate = sTickRate;
        energy?.Set(energy.Current - PrepaidTicks(ping, eTickRate) * ePerTick);
        stamina?.Set(stamina.Current - PrepaidTicks(ping, sTickRate) * sPerTick);
        energyTimer = staminaTimer = (float)ping;
        isChanneling = true;
    }

    /// <summary>Ticks the ping covered: floor(ping / rate), from 0 to 10; none for a rate of 0.</summary>
    public static int PrepaidTicks(double ping, float tickRate) =>
        tickRate > 0 ? (int)Math.Clamp(Math.Floor(ping / tickRate), 0, MaxPrepaidTicks) : 0;

    [NetMessage]
    public void Client_StopChanneling(int skillId, bool wasForced, float syncEnergy, float syncStamina)
    {
        isChanneling = false;
        SetResources(syncEnergy, syncStamina);
        OnStopChanneling?.Invoke();
    }

    private void SetResources(float e, float s)
    {
        var stats = instance?.Stats;
        if (stats == null) return;
        if (stats.Has(StatType.Energy)) stats.Set(StatType.Energy, e);
        if (stats.Has(StatType.Stamina)) stats.Set(StatType.Stamina, s);
    }

    protected override void Update() => Drain(Host.Time.DeltaTime);

    /// <summary>One frame of a channel: at most one tick per resource.</summary>
    public void Drain(float dt)
    {
        if (!isChanneling) return;
        energyTimer += dt;
        staminaTimer += dt;
        if (energyTimer >= energyTickRate)
        {
            energyTimer -= energyTickRate;
            energy?.Set(energy.Current - energyPerTick);
        }
        if (staminaTimer >= staminaTickRate)
        {
            staminaTimer -= staminaTickRate;
            stamina?.Set(stamina.Current - staminaPerTick);
        }
    }

    /// <summary>Forgets the answers' actions, so that a late or repeated answer finishes nothing a second time.</summary>
    public void ClearCallbacks() => OnExecuteSkill = OnStopChanneling = OnExecuteSkillFail = null;
}
