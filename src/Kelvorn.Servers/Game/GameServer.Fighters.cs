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
        if (p.IsSpectator || !p.Respawns.TryTake(Now)) return;
        var plan = SpawnRules.Plan(p, room, m.Args, out string error);
        if (plan == null)
        {
            Log.Write($"Game server: refused a respawn of {p}: {error}.");
            return;
        }
        if (!RankedSpawnAllowed(room, p) || !RoyaleSpawnAllowed(room, p, plan.Character.CharacterId)) return;
        // A spot the client names is kept (the drop vehicle, a rebuild where it stands); otherwise each fighter
        // of a match gets its own. Lobby zones and hunts gather everyone at their one spawn point.
        bool named = m.Args[Kelvorn.Protocol.Spawn.RespawnValues.SpawnSettings] is string spot && spot.Length > 0 && spot != "null";
        var at = RankedSide(room, p) ?? (named || room.IsLobbyZone || room.GameSettings == HuntSettingsId
            ? plan.Position
            : SpawnSpread.Pick(room.SpawnPoint, room.Fighters.Where(f => f.OwnerId != p.NetworkId).Select(f => f.Position)));
        DestroyFighter(p);
        var audience = room.Members.Where(x => x.InGroup).Select(x => x.NetworkId).ToArray();
        var view = _net.Instantiate(GameWire.OwnerFighterTemplate, GameWire.ProxyFighterTemplate, p.NetworkId, at, plan.Values, audience);
        var fighter = new RoomFighter(p.NetworkId, view.Id, plan.Character.CharacterId, plan.Character.Level, at, Now)
        {
            Outfit = plan.Outfit,
            Attributes = plan.Attributes,
            Transformations = plan.Transformations,
            Line = plan.Character.Transformations,
        };
        p.Fighter = fighter;
        RegisterFighterHandlers(room, p, fighter, view);
        Send(view, OnRebuildOutfit, NetTarget.All, fighter.Outfit, fighter.Attributes, fighter.CurrentStepJson);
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
            if (state.Count != 2 || !state.NextIs(Kelvorn.Network.Wire.NetValueKind.Vector3)) return false;
            var position = state.ReadVector3();
            if (!state.NextIs(Kelvorn.Network.Wire.NetValueKind.Vector3)) return false;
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
            if (sent == TeleportToPosition || sent == Flip || sent == SyncTechnique || sent == SynchronizeAnimation || sent == RequestStand || sent == DisposeStand) continue;
            On(sent, m => { if (owner.Relays.TryTake(Now)) m.Relay(relayed.Name); });
        }
        // The pose shown is kept too: whether the fighter guards is read from it.
        On(SynchronizeAnimation, m =>
        {
            if (!owner.Relays.TryTake(Now)) return;
            fighter.LastAnimation = m.Get<string>(0) ?? "";
            m.Relay(OnSynchronizeAnimation.Name);
        });
        // The facing is kept, so that a late joiner sees the fighter turned the way it is.
        On(Flip, m =>
        {
            int direction = m.Get<int>(0);
            if (direction is not (1 or -1) || !owner.Relays.TryTake(Now)) return;
            fighter.Direction = direction;
            m.Relay(OnFlipNetwork.Name);
        });
        // The stand called is kept until it is sent away or the fighter goes, so that a late joiner sees it too.
        // A fighter has one stand at a time: a second call while one stands is the first's again.
        On(RequestStand, m =>
        {
            int soul = m.Get<int>(0);
            if (soul < 0 || fighter.StandId != null || !owner.Relays.TryTake(Now)) return;
            fighter.StandId = soul;
            m.Relay(OnRequestStand.Name);
        });
        On(DisposeStand, m =>
        {
            if (fighter.StandId == null || !owner.Relays.TryTake(Now)) return;
            fighter.StandId = null;
            m.Relay(OnDisposeStand.Name);
        });
        On(TeleportToPosition, m =>
        {
            var to = m.Get<Vector2>(0);
            if (!GameRoom.IsSane(to)) return;
            fighter.Position = to;
            m.Relay(TeleportToPos.Name);
        });
        On(NetworkMelee, m => Melee(room, owner, fighter, view, m.Get<string>(0)));
        On(SyncTechnique, m => RelayCast(owner, fighter, m));
        On(ServerTechnique, m => ServerSkill(owner, fighter, view, m));
        On(ClientDeath, _ => { if (room.Defeat(owner.NetworkId)) AfterDefeat(room, owner, null); });
        RegisterActionHandlers(room, owner, fighter, view, On);
        RegisterSkillHandlers(owner, view, On);

        // Technique state, points, colliders and server-spawned objects belong to modes this server does not run.
        foreach (var def in new[]
        {
            UseItem, SetTechniqueState, UpdatePointsDistribution, DisableCollider,
            DisposeServerTechniques, RequestPropertyTransformation,
        })
            On(def, _ => { });
    }

    /// <summary>
    /// A melee step announced by its owner. The other copies play it at once. Outside the hunt kind the
    /// owner hears the step's result when its window has passed; in the hunt kind the server decides the
    /// step's blows now and every copy gets the result.
    /// </summary>
    private void Melee(GameRoom room, GamePlayer owner, RoomFighter fighter, ServerView view, string hash)
    {
        if (hash.Length == 0 || hash.Length > MeleeRules.MaxHashLength || !owner.Relays.TryTake(Now)) return;
        fighter.LastMeleeHash = hash;
        if (room.GameSettings == Kelvorn.Protocol.Records.GameSettingsIds.Hunt)
        {
            var points = new List<SerializableVector3>();
            foreach (var target in MeleeRules.HuntTargets(fighter, room.Fighters))
            {
                var at = target.Position + MeleeRules.HitOffset;
                if (room.Member(target.OwnerId) is not { } victim || !ApplyHit(room, victim, owner.NetworkId, false, at, technique: false)) continue;
                points.Add(at);
            }
            HuntMelee(room, owner, fighter, points);
            Send(view, OnNetworkMelee, NetTarget.All, WireJson.Serialize(new NetworkMeleeData(hash, points)));
            return;
        }
        AnswerMelee(fighter, view);
        fighter.Melee = new PendingMelee(hash, Now);
        Send(view, OnNetworkMelee, NetTarget.AllBut(owner.NetworkId), WireJson.Serialize(new NetworkMeleeData(hash, new List<SerializableVector3>())));
    }

    /// <summary>The owner's answer to its pending step: the points its blows landed on, none for a miss.</summary>
    private void AnswerMelee(RoomFighter fighter, ServerView view)
    {
        var pending = fighter.Melee;
        if (pending == null) return;
        fighter.Melee = null;
        var points = pending.HitPoints.Select(p => (SerializableVector3)p).ToList();
        Send(view, OnNetworkMelee, NetTarget.One(fighter.OwnerId), WireJson.Serialize(new NetworkMeleeData(pending.Hash, points)));
    }

    /// <summary>Steps whose window has passed get their result.</summary>
    private void AnswerDueMelee()
    {
        double now = Now;
        foreach (var room in _rooms.Values)
        {
            var members = room.Members;
            for (int i = 0; i < members.Count; i++)
                if (members[i].Fighter is { Melee: { } pending } f && pending.Due(now, _options.MeleeResultWindow) && _net.GetView(f.ViewId) is { } view) AnswerMelee(f, view);
        }
    }

    private void ReportHit(GameRoom room, GamePlayer victim, int attackerId, bool onDefense, Vector2 point, bool technique)
    {
        // In the hunt kind the server alone decides what a melee step hits.
        if (!technique && room.GameSettings == Kelvorn.Protocol.Records.GameSettingsIds.Hunt)
        {
            RefusedHits++;
            return;
        }
        // The victim's word that it was guarding is checked against the pose it last showed.
        ApplyHit(room, victim, attackerId, MeleeRules.Guarded(onDefense, victim.Fighter), point, technique);
    }

    /// <summary>
    /// A blow the room accepts: the damage number for everyone, the victim's health on all its copies,
    /// for a melee blow the attacker's confirmation, and the defeat when it was the last.
    /// </summary>
    private bool ApplyHit(GameRoom room, GamePlayer victim, int attackerId, bool onDefense, Vector2 point, bool technique)
    {
        var outcome = room.Hit(victim.NetworkId, attackerId, point, technique, onDefense, Now);
        if (!outcome.Accepted)
        {
            RefusedHits++;
            return false;
        }
        var def = technique ? RoomMessages.OnNetworkTechniqueDamage : RoomMessages.OnNetworkMeleeDamage;
        SendRoom(room, def, 0, outcome.Damage, point, false);
        if (_net.GetView(victim.Fighter!.ViewId) is { } view) Send(view, OnSyncHealth, NetTarget.All, outcome.Health);
        if (!technique && room.Member(attackerId)?.Fighter is { } attacker && _net.GetView(attacker.ViewId) is { } av)
        {
            attacker.Melee?.HitPoints.Add(point);
            Send(av, MeleeHitDetect, NetTarget.All, point, attacker.LastMeleeHash);
        }
        if (outcome.Defeat) AfterDefeat(room, victim, room.Member(attackerId));
        return true;
    }

    /// <summary>
    /// A fighter at zero health: everyone sees it fall and the log line, the killer gets the defeat count
    /// and experience, the scoreboard is resent, and the fallen player may respawn.
    /// </summary>
    private void AfterDefeat(GameRoom room, GamePlayer victim, GamePlayer? killer, MessageDef? fallLog = null)
    {
        if (victim.Fighter != null && _net.GetView(victim.Fighter.ViewId) is { } vv) Send(vv, NetworkDeath, NetTarget.All, true);
        if (killer != null)
        {
            CountObjective(killer, ObjectiveKo, 0);
            SendRoom(room, RoomMessages.UpdateLogPVP, 0, killer.Nickname, killer.NetworkId, 0, victim.Nickname, 0, "", "");
            if (killer.Fighter != null && _net.GetView(killer.Fighter.ViewId) is { } kv)
                Send(kv, OnDefeatOpponent, NetTarget.All, killer.Kills);
            int level = killer.Fighter?.Level ?? 1;
            var view = _roomViews[room.Id];
            Send(view, RoomMessages.UpdateExperience, NetTarget.One(killer.NetworkId),
                killer.SessionExperience, level, HitRules.DefeatExperience(victim.Fighter?.Level ?? 1));
        }
        else
        {
            SendRoom(room, fallLog ?? RoomMessages.Log_OnDefeatHimself, 0, victim.Nickname, 0);
        }
        SendRoom(room, RoomMessages.SynchonizeScoreboard, 0, TeamScoresJson(room));
        if (room.Ranked is { } rules)
        {
            // A ranked fighter stays down: the round is over, and the next one spawns both.
            rules.Defeated(victim.NetworkId);
            FlushRanked(room);
            return;
        }
        if (room.Royale != null)
        {
            RoyaleDefeat(room, victim);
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
        AnswerDueMelee();
        StepHunts(dt);
        foreach (var room in _rooms.Values)
        {
            StepGadgets(room);
            StepRanked(room);
            StepTeamMatch(room);
            StepRoyale(room);
            if (room.Storm == null || room.Royale?.Ended != null) continue;
            foreach (var (f, lethal) in room.Storm.Step(dt, room.Fighters))
            {
                if (lethal && !room.Defeat(f.OwnerId)) continue;
                if (_net.GetView(f.ViewId) is { } view) Send(view, OnSyncHealth, NetTarget.All, f.Health);
                if (lethal && room.Member(f.OwnerId) is { } victim) AfterDefeat(room, victim, null);
            }
            CheckRoyaleEnd(room);
        }
    }
}
