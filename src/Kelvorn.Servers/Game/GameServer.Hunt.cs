using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

// The hunt kind's mobs and loot: the server spawns and moves them, decides every hit on them, and gives
// a drop only to a catcher who stands by it while it is still there.
public sealed partial class GameServer
{
    /// <summary>Seconds between two streamed positions of a mob (or a server-run technique).</summary>
    public const double HuntStateInterval = 0.05;

    /// <summary>Seconds a fallen mob stays in the world for its fall to be seen.</summary>
    public const double MobRemoveDelay = 1.0;

    private readonly List<(ServerView View, double At)> _laterDestroys = new();
    private readonly List<RoomFighter> _huntFighters = new();
    private double _nextHuntState;

    /// <summary>Catches refused so far (gone, taken, another's, out of reach).</summary>
    public int RefusedCatches { get; private set; }

    /// <summary>Drops given so far.</summary>
    public int GrantedCatches { get; private set; }

    private static bool IsHuntRoom(int gameSettings, int map) => gameSettings == HuntSettingsId && map == HuntLayout.MapId;

    /// <summary>A room on the hunting grounds running the hunt kind gets its mobs; they wait in the room until someone is there to see them.</summary>
    private void StartHunt(GameRoom room)
    {
        if (!IsHuntRoom(room.GameSettings, room.Props.roomMap)) return;
        room.Hunt = new HuntRules(room.Id, HuntLayout.Mobs);
        foreach (var mob in room.Hunt.Mobs) SpawnMob(room, mob);
    }

    private int[] Audience(GameRoom room) => room.Members.Where(m => m.InGroup).Select(m => m.NetworkId).ToArray();

    private void SpawnMob(GameRoom room, HuntMob mob)
    {
        var view = _net.Instantiate(GameWire.MobTemplate, GameWire.MobTemplate, 0, mob.Position, new object?[] { mob.Stats.Id, 0 }, Audience(room));
        mob.ViewId = view.Id;
    }

    /// <summary>A player who joins the group sees the mobs and drops as they are now: where they stand, their health, their facing.</summary>
    private void ShowHunt(GameRoom room, GamePlayer player)
    {
        if (room.Hunt is not { } hunt) return;
        var one = NetTarget.One(player.NetworkId);
        foreach (var mob in hunt.Mobs)
        {
            if (_net.GetView(mob.ViewId) is not { } view) continue;
            _net.Show(view, player.NetworkId);
            Send(view, SpawnedObjectMessages.OnFlipMob, one, mob.Direction);
            Send(view, SpawnedObjectMessages.NetworkLife, one, mob.Health);
        }
        foreach (var loot in hunt.Loot)
            if (_net.GetView(loot.ViewId) is { } view) _net.Show(view, player.NetworkId);
        foreach (var t in _serverTechniques)
            if (t.Room == room) _net.Show(t.View, player.NetworkId);
    }

    private void HideHunt(GameRoom room, GamePlayer player)
    {
        if (room.Hunt is not { } hunt || !player.IsConnected) return;
        foreach (int id in hunt.Mobs.Select(m => m.ViewId).Concat(hunt.Loot.Select(l => l.ViewId)))
            if (_net.GetView(id) is { } view) _net.Hide(view, player.NetworkId);
        foreach (var t in _serverTechniques)
            if (t.Room == room) _net.Hide(t.View, player.NetworkId);
    }

    private void StopHunt(GameRoom room)
    {
        if (room.Hunt is not { } hunt) return;
        foreach (int id in hunt.Mobs.Select(m => m.ViewId).Concat(hunt.Loot.Select(l => l.ViewId)))
            if (_net.GetView(id) is { } view) _net.Destroy(view);
        _serverTechniques.RemoveAll(t =>
        {
            if (t.Room != room) return false;
            _net.Destroy(t.View);
            return true;
        });
        room.Hunt = null;
    }

    /// <summary>One hunt step for every room: mobs move and strike, fallen ones come back, drops age, techniques fly; positions stream at their rate.</summary>
    private void StepHunts(float dt)
    {
        double now = Now;
        for (int i = _laterDestroys.Count - 1; i >= 0; i--)
        {
            if (now < _laterDestroys[i].At) continue;
            _net.Destroy(_laterDestroys[i].View);
            _laterDestroys.RemoveAt(i);
        }
        bool stream = now >= _nextHuntState;
        if (stream) _nextHuntState = now + HuntStateInterval;
        StepServerTechniques(now, dt, stream);
        foreach (var room in _rooms.Values)
        {
            if (room.Hunt is not { } hunt) continue;
            _huntFighters.Clear();
            for (int i = 0; i < room.Members.Count; i++)
                if (room.Members[i].Fighter is { } f) _huntFighters.Add(f);
            var events = hunt.Step(now, dt, _huntFighters);
            for (int i = 0; i < events.Count; i++) HuntEventHappened(room, events[i]);
            if (!stream) continue;
            for (int i = 0; i < hunt.Mobs.Count; i++)
                if (hunt.Mobs[i] is { Alive: true } mob && _net.GetView(mob.ViewId) is { } view) StreamPosition(view, mob.Position);
        }
    }

    /// <summary>A position the server streams for a view it runs; the view keeps it, so a later joiner's copy starts there.</summary>
    private void StreamPosition(ServerView view, Vector2 position)
    {
        if (view.Position == position) return;
        view.Position = position;
        _net.BeginState().Write(new Vector3(position, 0));
        _net.SendState(view);
    }

    private void HuntEventHappened(GameRoom room, HuntEvent e)
    {
        switch (e.Kind)
        {
            case HuntEventKind.MobAppeared:
                SpawnMob(room, e.Mob!);
                break;
            case HuntEventKind.MobTurned:
                if (_net.GetView(e.Mob!.ViewId) is { } turned) Send(turned, SpawnedObjectMessages.OnFlipMob, NetTarget.All, e.Mob.Direction);
                break;
            case HuntEventKind.MobAttacked:
                MobStrikes(room, e.Mob!, e.Fighter!, e.Damage);
                break;
            case HuntEventKind.LootFreed:
                if (_net.GetView(e.Loot!.ViewId) is { } freed) Send(freed, SpawnedObjectMessages.ChangeOwner, NetTarget.All, -1);
                break;
            case HuntEventKind.LootExpired:
                if (_net.GetView(e.Loot!.ViewId) is { } expired) _net.Destroy(expired);
                break;
        }
    }

    /// <summary>A mob's blow on a fighter: its strike shown on the mob, the damage number, the health, and the fall when it was the last.</summary>
    private void MobStrikes(GameRoom room, HuntMob mob, RoomFighter fighter, float damage)
    {
        if (room.Member(fighter.OwnerId) is not { } victim || !fighter.Alive) return;
        var at = fighter.Position + MeleeRules.HitOffset;
        if (_net.GetView(mob.ViewId) is { } mv)
        {
            Send(mv, SpawnedObjectMessages.PlayAnimation, NetTarget.All, "attack");
            Send(mv, SpawnedObjectMessages.MeleeDamage, NetTarget.All, at);
        }
        SendRoom(room, RoomMessages.OnNetworkMeleeDamage, 0, damage, at, false);
        if (fighter.Health - damage > 0)
        {
            fighter.Health -= damage;
            if (_net.GetView(fighter.ViewId) is { } fv) Send(fv, RpcsMessages.OnSyncHealth, NetTarget.All, fighter.Health);
            return;
        }
        if (!room.Defeat(victim.NetworkId)) return;
        if (_net.GetView(fighter.ViewId) is { } dv) Send(dv, RpcsMessages.OnSyncHealth, NetTarget.All, 0f);
        AfterDefeat(room, victim, null, RoomMessages.Log_OnDefeatByMob);
    }

    /// <summary>The mobs a server-decided melee step of the attacker reaches take its blow; returns where the blows landed.</summary>
    private void HuntMelee(GameRoom room, GamePlayer owner, RoomFighter fighter, List<SerializableVector3> points)
    {
        if (room.Hunt is not { } hunt) return;
        foreach (var mob in hunt.Mobs)
        {
            var at = mob.Position + HuntRules.MobCentre;
            if (!mob.Alive || !MeleeRules.InHuntReach(fighter, at)) continue;
            if (HitMob(room, mob, owner, HitRules.Damage(false, fighter.Level, false), at)) points.Add(at);
        }
    }

    /// <summary>
    /// A hit the server decided on a mob: everyone sees the damage and the health; a mob that falls shows
    /// its fall, goes a moment later and leaves its loot, and the killer earns the mob's experience.
    /// </summary>
    private bool HitMob(GameRoom room, HuntMob mob, GamePlayer attacker, float damage, Vector2 at)
    {
        var hit = room.Hunt!.Hit(mob, damage, attacker.NetworkId, Now);
        if (hit.Damage <= 0 || _net.GetView(mob.ViewId) is not { } view) return false;
        Send(view, SpawnedObjectMessages.NetworkDamage, NetTarget.All, hit.Damage, at);
        Send(view, SpawnedObjectMessages.NetworkLife, NetTarget.All, hit.Health);
        if (!hit.Killed) return true;
        Send(view, SpawnedObjectMessages.PlayAnimation, NetTarget.All, "death");
        Send(view, SpawnedObjectMessages.OnDeath, NetTarget.All, true);
        _laterDestroys.Add((view, Now + MobRemoveDelay));
        mob.ViewId = 0;
        attacker.Score++;
        attacker.GainExperience(mob.Stats.Experience);
        var (experience, level) = ShownExperience(attacker);
        Send(_roomViews[room.Id], RoomMessages.UpdateExperience, NetTarget.One(attacker.NetworkId), experience, level, mob.Stats.Experience);
        if (hit.Loot is { } loot) DropLoot(room, loot);
        CountMissionDefeat(room, attacker, mob);
        return true;
    }

    private void DropLoot(GameRoom room, HuntLoot loot)
    {
        var view = _net.Instantiate(GameWire.LootTemplate, GameWire.LootTemplate, 0, loot.Position, new object?[] { loot.LootId, "", loot.OwnerId }, Audience(room));
        loot.ViewId = view.Id;
        Handle(view, SpawnedObjectMessages.Catch, (p, _) =>
        {
            if (p.Room != room || !p.InGroup || room.Hunt is not { } hunt) return;
            var refusal = hunt.Catch(loot.Key, p.NetworkId, p.Fighter);
            if (refusal != CatchRefusal.None)
            {
                RefusedCatches++;
                Log.Write($"Game server: refused {p} the loot {loot.Key}: {refusal}.");
                return;
            }
            GrantedCatches++;
            p.CaughtLoot.Add(loot.LootId);
            Log.Write($"Game server: {p} caught the loot {loot.Key} ({loot.LootId}).");
            _net.Destroy(view);
            RewardCatch(room, p, loot);
        });
    }
}
