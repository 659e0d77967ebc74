using static Kelvorn.Protocol.Messages.Wire;

namespace Kelvorn.Protocol.Messages;

/// <summary>
/// The hunt kind's server-confirmed energy charge, on the fighter's view beside its hub: the owner asks,
/// the server confirms with the rates, and the other players' copies show or hide the aura.
/// </summary>
public static class EnergyChargeMessages
{
    private const NetBehaviour C = NetBehaviour.EnergyChargeClient;
    private const NetBehaviour P = NetBehaviour.EnergyChargeProxy;

    /// <summary>Argument: the client's local network time when sent.</summary>
    public static readonly MessageDef ServerBeginEnergize = Up(C, "ServerBeginEnergize", D);
    /// <summary>Argument: always true.</summary>
    public static readonly MessageDef ServerStopEnergize = Up(C, "ServerStopEnergize", B);

    /// <summary>Arguments: energy per second, soul points per second, server start time, the client's send time.</summary>
    public static readonly MessageDef ClientConfirmEnergize = Down(C, "ClientConfirmEnergize", F, F, D, D);
    public static readonly MessageDef ClientConfirmStoppedEnergizing = Down(C, "ClientConfirmStoppedEnergizing", B);
    /// <summary>Argument: the server's energy value.</summary>
    public static readonly MessageDef Client_ReceiveMPUpdate = Down(C, "Client_ReceiveMPUpdate", F);

    public static readonly MessageDef OnRemotePlayerStartedEnergizing = Down(P, "OnRemotePlayerStartedEnergizing", B);
    public static readonly MessageDef OnRemotePlayerStoppedEnergizing = Down(P, "OnRemotePlayerStoppedEnergizing", B);
}
