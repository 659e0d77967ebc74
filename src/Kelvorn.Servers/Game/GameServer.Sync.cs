using Kelvorn.Protocol.Messages;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    /// <summary>
    /// The score of what a player caught: every catch is written to the backend as it is decided, so the score
    /// is settled already and the answer is yes.
    /// </summary>
    private void SyncScoreOf(GamePlayer p) => SendClient(p, NetworkClientMessages.OnSyncScore, true);

    /// <summary>The inventory the player's fighter carries is the backend's, read at the join: nothing is pending, so the answer is done (1).</summary>
    private void SyncInventoryOf(GamePlayer p) => SendClient(p, NetworkClientMessages.OnSyncInventory, 1);
}
