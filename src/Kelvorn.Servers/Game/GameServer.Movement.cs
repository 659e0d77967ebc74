using System.Numerics;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using static Kelvorn.Protocol.Messages.RpcsMessages;

namespace Kelvorn.Servers.Game;

// The owner's stream of positions, held to what its fighter can move; a position it cannot have reached
// is not relayed, and an owner that keeps disagreeing is sent back where the server has it.
public sealed partial class GameServer
{
    private bool Moved(GamePlayer owner, RoomFighter fighter, ServerView view, Vector2 to)
    {
        if (fighter.Motion.TryMove(to, Now))
        {
            fighter.Position = to;
            return true;
        }
        RefuseClaim(owner, ClaimRule.Movement, $"a move of {Vector2.Distance(fighter.Motion.Accepted, to):0.0} units in {Now - fighter.Motion.AcceptedAt:0.00} s");
        if (fighter.Motion.CorrectionDue(Now)) Correct(owner, fighter, view);
        return false;
    }

    /// <summary>The owner's copy is told where the server has its fighter; it goes back there smoothly.</summary>
    private void Correct(GamePlayer owner, RoomFighter fighter, ServerView view)
    {
        fighter.Motion.Place(fighter.Motion.Accepted, Now);
        Send(view, TeleportToPos, NetTarget.One(owner.NetworkId), fighter.Motion.Accepted);
    }
}
