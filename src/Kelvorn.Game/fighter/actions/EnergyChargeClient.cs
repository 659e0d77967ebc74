using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Fighter;

/// <summary>What the server-confirmed charge needs of the connection: its sends, the local network time and the ping.</summary>
public interface IEnergyChargeLink
{
    bool IsConnected { get; }
    double LocalTime { get; }
    /// <summary>The local player's average ping, in milliseconds.</summary>
    float AveragePingMs { get; }
    void Send(MessageDef message, params object[] args);
}

/// <summary>
/// The hunt kind's charge as the server runs it: the owner asks to start and to stop, the server confirms
/// with the rates, and between the two the client fills energy and soul points itself at those rates
/// (the server's stat stream leaves them alone meanwhile).
/// </summary>
public class EnergyChargeClient : Behaviour
{
    public BasePlayerInstance? playerInstance;
    public float energyRegenRate = 10;
    public float soulPointsRegenRate = 5;
    public bool isCharging;

    /// <summary>A start was asked for and not stopped since: the server may be charging even before it confirms.</summary>
    public bool Requested { get; private set; }

    public Action? OnEnergizeStarted { get; set; }
    public Action? OnEnergizeStopped { get; set; }

    /// <summary>The connection the messages go through; the fighter's own network view by default.</summary>
    public IEnergyChargeLink? Link { get; set; }

    public StatResource? Energy => playerInstance?.Stats?.Find(StatType.Energy);
    public StatResource? SoulPoints => playerInstance?.Stats?.Find(StatType.SoulPoints);
    public bool IsCharging => isCharging;

    protected override void Awake()
    {
        playerInstance ??= GetComponent<BasePlayerInstance>();
        Link ??= new ViewLink(SceneObject);
        if (GetComponent<StatSyncStreamerReceiver>() is { } receiver) receiver.CanSyncStat = ShouldSyncStat;
    }

    /// <summary>While charging, energy and soul points are the client's to fill; every other stat follows the server.</summary>
    public bool ShouldSyncStat(StatType type) => !isCharging || (type != StatType.Energy && type != StatType.SoulPoints);

    public void RequestStartEnergize()
    {
        Requested = true;
        if (Link is { IsConnected: true } link) link.Send(EnergyChargeMessages.ServerBeginEnergize, link.LocalTime);
    }

    public void RequestStopEnergize()
    {
        Requested = false;
        if (Link is { IsConnected: true } link) link.Send(EnergyChargeMessages.ServerStopEnergize, true);
    }

    [NetMessage]
    public void ClientConfirmEnergize(float energyRegenRate, float soulPointsRegenRate, double serverStartTime, double clientSendTime, NetMessageInfo info)
    {
        if (!float.IsFinite(energyRegenRate) || !float.IsFinite(soulPointsRegenRate)) return;
        this.energyRegenRate = energyRegenRate;
        this.soulPointsRegenRate = soulPointsRegenRate;
        // The request took a while to reach the server: the charge has been running that long already.
        float travelled = (Link?.AveragePingMs ?? 0) / 1000f;
        Energy?.Add(travelled * energyRegenRate);
        SoulPoints?.Add(travelled * soulPointsRegenRate);
        isCharging = true;
        OnEnergizeStarted?.Invoke();
    }

    [NetMessage]
    public void ClientConfirmStoppedEnergizing(bool dummy)
    {
        isCharging = false;
        OnEnergizeStopped?.Invoke();
    }

    [NetMessage]
    public void Client_ReceiveMPUpdate(float newEnergy)
    {
        if (float.IsFinite(newEnergy)) playerInstance?.Stats?.Set(StatType.Energy, newEnergy);
    }

    protected override void Update()
    {
        if (!isCharging) return;
        float dt = Host.Time.DeltaTime;
        Energy?.Add(dt * energyRegenRate);
        SoulPoints?.Add(dt * soulPointsRegenRate);
    }

    public void StartCharging() => isCharging = true;

    public void StopCharging() => isCharging = false;

    /// <summary>
    /// The charge was cut short here (a hit, an interactable): it stops at once, and the server is told
    /// whenever it may be charging, confirmed or not.
    /// </summary>
    public void ForceStopEnergizeLocally()
    {
        bool wasCharging = isCharging;
        if (Requested || isCharging) RequestStopEnergize();
        isCharging = false;
        if (wasCharging) OnEnergizeStopped?.Invoke();
    }

    private sealed class ViewLink(SceneObject owner) : IEnergyChargeLink
    {
        private NetworkView? View => owner.GetComponent<NetworkView>();

        public bool IsConnected => View?.Client?.IsConnected == true;
        public double LocalTime => View?.Client?.LocalTime ?? 0;
        public float AveragePingMs => View?.Client?.AveragePing ?? 0;

        public void Send(MessageDef message, params object[] args)
        {
            if (!message.Accepts(args)) throw new ArgumentException($"Arguments do not fit {message}.");
            View?.Send(message.Name, args);
        }
    }
}
