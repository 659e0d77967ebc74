using Kelvorn.Protocol.Messages;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    /// <summary>
    /// The score of what a player caught: every catch is written to the backend as it is decided, so the score
    /// is settled already and the answer is yes.
    /// </summary>
    private void SyncScoreOf(GamePlayer p) => SendClient(p, NetworkClientMessages.OnSyncScore, true);
}
