using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using static Kelvorn.Protocol.Messages.RpcsMessages;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    /// <summary>
    /// A respawn request: the old fighter goes, the new one is instantiated on every member with the 26
    /// values (owner template for the sender, proxy for the others), then everyone gets its outfit and the
    /// spawn-complete message that ends its spawn protection.
    /// </summary>
    private void Respawn(GamePlayer p, GameRoom room, NetMessage m)
    {
        if (!p.Respawns.TryTake(Now)) return;
        var plan = SpawnRules.Plan(p, room, m.Args, out string error);
        if (plan == null)
        {
            Log.Write($"Game server: refused a respawn of {p}: {error}.");
            return;
        }
        if (!RankedSpawnAllowed(room, p)) return;
        DestroyFighter(p);
        var audience = room.Members.Where(x => x.InGroup).Select(x => x.NetworkId).ToArray();
        var view = _net.Instantiate(GameWire.OwnerFighterTemplate, GameWire.ProxyFighterTemplate, p.NetworkId, plan.Position, plan.Values, audience);
        var fighter = new RoomFighter(p.NetworkId, view.Id, plan.Character.CharacterId, plan.Character.Level, plan.Position, Now)
        {
            Outfit = plan.Outfit,
            Attributes = plan.Attributes,
            Transformations = plan.Transformations,
        };
        p.Fighter = fighter;
        RegisterFighterHandlers(room, p, fighter, view);
        Send(view, OnRebuildOutfit, NetTarget.All, fighter.Outfit, fighter.Attributes, fighter.Transformations);
        Send(view, OnSpawnComplete, NetTarget.All, true);
        Send(view, OnSyncHealth, NetTarget.All, fighter.Health);
    }

    private void DestroyFighter(GamePlayer p)
    {
        var f = p.Fighter;
        if (f == null) return;
        p.Fighter = null;
        if (_net.GetView(f.ViewId) is { } view) _net.Destroy(view);
    }

    private void RegisterFighterHandlers(GameRoom room, GamePlayer owner, RoomFighter fighter, ServerView view)
    {
        // The owner's copy streams position and velocity; a state that is not two sane vectors is dropped.
        view.StateCheck = (_, state) =>
        {
            if (state.Count != 2) return false;
            var position = state.ReadVector3();
            var velocity = state.ReadVector3();
            if (!GameRoom.IsSane(position) || !GameRoom.IsSane(velocity)) return false;
            if (owner.Fighter == fighter) fighter.Position = new Vector2(position.X, position.Y);
            return true;
        };

        // Every message on the fighter comes from its owner and while the fighter is still theirs.
        void On(MessageDef def, Action<NetMessage> handler) =>
            Handle(view, def, (p, m) =>
            {
                if (!m.FromOwner || p != owner || owner.Fighter != fighter) return;
                handler(m);
            });

        foreach (var (sent, relayed) in Relays)
        {
            if (sent == TeleportToPosition) continue;
            On(sent, m => { if (owner.Relays.TryTake(Now)) m.Relay(relayed.Name); });
        }
        On(TeleportToPosition, m =>
        {
            var to = m.Get<Vector2>(0);
            if (!GameRoom.IsSane(to)) return;
            fighter.Position = to;
            m.Relay(TeleportToPos.Name);
        });
        On(NetworkMelee, m =>
        {
            if (!owner.Relays.TryTake(Now) || m.Get<string>(0).Length > 256) return;
            m.Relay(OnNetworkMelee.Name);
        });
        On(ClientDeath, _ => { if (room.Defeat(owner.NetworkId)) AfterDefeat(room, owner, null); });
        On(UpdateTransformation, m => Transform(owner, fighter, view, m.Get<bool>(0)));

        // Technique state, points, colliders and server-run techniques belong to modes this server does not run.
        foreach (var def in new[]
        {
            UpdateTransformationAndOverrideOutfit, UseItem, SetTechniqueState, UpdatePointsDistribution, DisableCollider,
            ServerTechnique, DisposeServerTechniques, RequestPropertyTransformation,
        })
            On(def, _ => { });
    }

    /// <summary>A step up or down the character's transformation line, as far as the backend says it goes.</summary>
    private void Transform(GamePlayer owner, RoomFighter fighter, ServerView view, bool increase)
    {
        var line = owner.Record?.Character(fighter.CharacterId)?.Transformations;
        if (line == null || line.Count == 0) return;
        int next = Math.Clamp(fighter.TransformationStep + (increase ? 1 : -1), 0, line.Count - 1);
        if (next == fighter.TransformationStep) return;
        fighter.TransformationStep = next;
        Send(view, OnRequestTransformation, NetTarget.All, WireJson.Serialize(line[next]), fighter.Attributes);
    }

    private void ReportHit(GameRoom room, GamePlayer victim, int attackerId, bool onDefense, Vector2 point, bool technique)
    {
        var outcome = room.Hit(victim.NetworkId, attackerId, point, technique, onDefense, Now);
        if (!outcome.Accepted)
        {
            RefusedHits++;
            return;
        }
        var def = technique ? RoomMessages.OnNetworkTechniqueDamage : RoomMessages.OnNetworkMeleeDamage;
        SendRoom(room, def, 0, outcome.Damage, point, false);
        if (_net.GetView(victim.Fighter!.ViewId) is { } view) Send(view, OnSyncHealth, NetTarget.All, outcome.Health);
        if (outcome.Defeat) AfterDefeat(room, victim, room.Member(attackerId));
    }

    /// <summary>
    /// A fighter at zero health: everyone sees it fall and the log line, the killer gets the defeat count
    /// and experience, the scoreboard is resent, and the fallen player may respawn.
    /// </summary>
    private void AfterDefeat(GameRoom room, GamePlayer victim, GamePlayer? killer)
    {
        if (victim.Fighter != null && _net.GetView(victim.Fighter.ViewId) is { } vv) Send(vv, NetworkDeath, NetTarget.All, true);
        if (killer != null)
        {
            SendRoom(room, RoomMessages.UpdateLogPVP, 0, killer.Nickname, killer.NetworkId, 0, victim.Nickname, 0, "", "");
            if (killer.Fighter != null && _net.GetView(killer.Fighter.ViewId) is { } kv)
                Send(kv, OnDefeatOpponent, NetTarget.One(killer.NetworkId), killer.Kills);
            int level = killer.Fighter?.Level ?? 1;
            var view = _roomViews[room.Id];
            Send(view, RoomMessages.UpdateExperience, NetTarget.One(killer.NetworkId),
                killer.SessionExperience, level, HitRules.DefeatExperience(victim.Fighter?.Level ?? 1));
        }
        else
        {
            SendRoom(room, RoomMessages.Log_OnDefeatHimself, 0, victim.Nickname, 0);
        }
        SendRoom(room, RoomMessages.SynchonizeScoreboard, 0, TeamScoresJson(room));
        if (room.Ranked is { } rules)
        {
            // A ranked fighter stays down: the round is over, and the next one spawns both.
            rules.Defeated(victim.NetworkId);
            FlushRanked(room);
            return;
        }
        Send(_roomViews[room.Id], RoomMessages.SetRespawEnabled, NetTarget.One(victim.NetworkId), "");
    }

    private double _lastStormStep = double.NaN;

    /// <summary>Battle royale storms advance on the room clock; whoever stands outside loses health, and may fall.</summary>
    private void StepStorms()
    {
        double now = Now;
        float dt = double.IsNaN(_lastStormStep) ? 0f : (float)Math.Max(0, now - _lastStormStep);
        _lastStormStep = now;
        if (dt <= 0) return;
        foreach (var room in _rooms.Values)
        {
            StepGadgets(room);
            StepRanked(room);
            StepTeamMatch(room);
            if (room.Storm == null) continue;
            foreach (var (f, lethal) in room.Storm.Step(dt, room.Fighters))
            {
                if (lethal && !room.Defeat(f.OwnerId)) continue;
                if (_net.GetView(f.ViewId) is { } view) Send(view, OnSyncHealth, NetTarget.All, f.Health);
                if (lethal && room.Member(f.OwnerId) is { } victim) AfterDefeat(room, victim, null);
            }
        }
    }
}
