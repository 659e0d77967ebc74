using static Kelvorn.Protocol.Messages.Wire;

namespace Kelvorn.Protocol.Messages;

/// <summary>The server's word on a fighter's resources, on the owner's fighter view.</summary>
public static class StatMessages
{
    private const NetBehaviour S = NetBehaviour.StatSyncStreamerReceiver;

    /// <summary>
    /// Arguments: energy, health, stamina as the server knows them; the owner eases its own values to them.
    /// A value the server does not keep is sent as NaN and left alone.
    /// </summary>
    public static readonly MessageDef ClientSyncStats = Down(S, "ClientSyncStats", F, F, F);
}
