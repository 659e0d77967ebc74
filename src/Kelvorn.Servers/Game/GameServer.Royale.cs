using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using static Kelvorn.Protocol.Messages.NetworkClientMessages;

namespace Kelvorn.Servers.Game;

// The battle royale's end: a fallen fighter is out and watches the rest; the last one standing (or the
// storm's close) ends the match with the result banners, the podium, one write of the results to the
// backend and then each player's result, which takes them back to the main scene.
public sealed partial class GameServer
{
    /// <summary>Whether a battle royale lets this player spawn: once, as a contestant still standing.</summary>
    private static bool RoyaleSpawnAllowed(GameRoom room, GamePlayer p, int characterId) =>
        room.Royale is not { } royale || royale.Spawn(p, characterId);

    /// <summary>A contestant fell: no respawn; they watch the others until the end, which may be now.</summary>
    private void RoyaleDefeat(GameRoom room, GamePlayer victim)
    {
        if (room.Royale is not { } royale) return;
        royale.Out(victim);
        if (royale.Ended == null && victim.IsConnected && victim.InGroup)
            Send(_roomViews[room.Id], RoomMessages.SetSpectatorMode, NetTarget.One(victim.NetworkId), true);
        CheckRoyaleEnd(room);
    }

    /// <summary>A contestant left the room: out at the place they reached, still in the results.</summary>
    private void RoyaleOut(GameRoom room, GamePlayer p)
    {
        if (room.Royale is not { } royale) return;
        royale.Out(p);
        CheckRoyaleEnd(room);
    }

    private void CheckRoyaleEnd(GameRoom room)
    {
        if (room.Royale is not { } royale) return;
        bool stormEnded = room.Storm?.Storm.Current == StormTimeline.Phase.Ended;
        if (royale.CheckEnd(stormEnded, p => p.Fighter is { Alive: true } f ? f.Health : 0f, Now) is { } result) EndRoyale(room, royale, result);
    }

    private void EndRoyale(GameRoom room, BattleRoyaleMatch royale, BattleRoyaleMatch.Result result)
    {
        Log.Write($"Game server: battle royale {royale.Id} in room {room.Id} is over; winner {result.Winner?.Player.ToString() ?? "none"}{(result.StormEnded ? " at the storm's end" : "")}.");
        if (_roomViews.TryGetValue(room.Id, out var view))
        {
            // Each contestant still there hears how it went for them, then everyone sees the podium.
            int shown = result.StormEnded ? 0 : result.LastFallen;
            foreach (var m in room.Members.Where(m => m.InGroup && royale.Of(m) != null))
                Send(view, RoomMessages.OnKO, NetTarget.One(m.NetworkId), shown, result.Winner?.Player == m, result.StormEnded);
            SendRoom(room, RoomMessages.DisposePlayMode, 0, royale.PodiumJson());
        }
        var report = royale.Report();
        if (report.Players.Count == 0)
        {
            royale.Replies = new Dictionary<long, string>();
            return;
        }
        RecordReport(report, reply =>
        {
            Log.Write($"Game server: battle royale {royale.Id} results {(reply == null ? "not written" : "written")}.");
            var replies = new Dictionary<long, string>();
            foreach (var line in report.Players) replies[line.UserId] = ScoreJson(line, reply);
            royale.Replies = replies;
            StepRoyale(room);
        });
    }

    /// <summary>After the podium has had its time: each contestant's result (once the write came back), and spectators are let go.</summary>
    private void StepRoyale(GameRoom room)
    {
        if (room.Royale is not { Ended: not null } royale || Now < royale.EndedAt + _options.BattleRoyalePodiumSeconds) return;
        foreach (var m in room.Members.Where(m => m.IsConnected && m.InGroup))
        {
            var c = royale.Of(m);
            if (c == null)
            {
                if (royale.Scored.Add(m.NetworkId)) SendClient(m, DisposeSpectator, true);
                continue;
            }
            if (royale.Replies is not { } replies) continue;
            // A player the backend does not know (a guest) gets what they did, with nothing earned.
            string json = replies.TryGetValue(c.UserId, out var written) && c.UserId > 0
                ? written
                : ScoreJson(royale.Line(c) with { UserId = 0 }, null);
            if (royale.Scored.Add(m.NetworkId)) SendClient(m, OnSyncUnlimitedScore, json);
        }
    }
}
