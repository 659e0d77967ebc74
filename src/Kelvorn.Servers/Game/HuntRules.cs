using System.Numerics;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Servers.Game;

/// <summary>What the server knows of a mob kind: how tough it is, how it fights and what it leaves.</summary>
public sealed record MobStats(int Id, float Health, float Damage, float Speed, float AttackReach, float AggroRange, double AttackInterval, int LootId, int Experience)
{
    /// <summary>The mob kinds of the hunting grounds, by definition id (the clients' mob settings share the ids).</summary>
    public static readonly IReadOnlyDictionary<int, MobStats> ById = new Dictionary<int, MobStats>
    {
        [1] = new(1, Health: 60, Damage: 6, Speed: 1.1f, AttackReach: 0.9f, AggroRange: 4f, AttackInterval: 1.6, LootId: 1, Experience: 30),
        [2] = new(2, Health: 110, Damage: 10, Speed: 0.8f, AttackReach: 1.0f, AggroRange: 5f, AttackInterval: 1.3, LootId: 2, Experience: 60),
    };
}

/// <summary>A mob of a hunt room as the server runs it.</summary>
public sealed class HuntMob
{
    internal HuntMob(int key, MobStats stats, Vector2 home)
    {
        Key = key;
        Stats = stats;
        Home = home;
        Position = home;
        Health = stats.Health;
        WanderX = home.X;
    }

    public int Key { get; }
    public MobStats Stats { get; }
    public Vector2 Home { get; }
    public Vector2 Position { get; internal set; }
    public float Health { get; internal set; }
    public bool Alive => Health > 0;
    public int Direction { get; internal set; } = 1;
    public double DiedAt { get; internal set; }
    internal double NextAttackAt;
    internal double NextWanderAt;
    internal float WanderX;

    /// <summary>The mob's network view while it is in the world; 0 while it waits to come back.</summary>
    public int ViewId { get; set; }
}

/// <summary>A loot drop: what it is, where it lies, and whose it is (-1 anyone's).</summary>
public sealed class HuntLoot
{
    internal HuntLoot(int key, int lootId, Vector2 position, int ownerId, double droppedAt)
    {
        Key = key;
        LootId = lootId;
        Position = position;
        OwnerId = ownerId;
        DroppedAt = droppedAt;
    }

    public int Key { get; }
    public int LootId { get; }
    public Vector2 Position { get; }
    public int OwnerId { get; internal set; }
    public double DroppedAt { get; }
    public bool Caught { get; internal set; }
    public int ViewId { get; set; }
}

public enum HuntEventKind { MobAppeared, MobTurned, MobAttacked, LootFreed, LootExpired }

/// <summary>Something a hunt step changed that the clients must hear of; a strike's damage is the room's to apply.</summary>
public readonly record struct HuntEvent(HuntEventKind Kind, HuntMob? Mob = null, HuntLoot? Loot = null, RoomFighter? Fighter = null, float Damage = 0);

/// <summary>What a hit on a mob did: the damage it took, its health after, and the loot it left when it fell.</summary>
public readonly record struct MobHit(float Damage, float Health, bool Killed, HuntLoot? Loot);

public enum CatchRefusal { None, NoLoot, AlreadyCaught, NotOwner, NoFighter, TooFar }

/// <summary>
/// The hunt kind of a room: its mobs wander about their homes, chase and strike fighters that come near,
/// fall to the hits the server decides and come back a while later; a fallen mob leaves loot that is its
/// killer's for a while, then anyone's, until it is caught or goes. Plain state over the room clock, so it
/// runs the same way every time for the same inputs.
/// </summary>
public sealed class HuntRules
{
    /// <summary>Seconds a fallen mob stays away.</summary>
    public const double RespawnSeconds = 8;

    /// <summary>Seconds a drop is only its killer's; after that anyone may catch it.</summary>
    public const double OwnerSeconds = 10;

    /// <summary>Seconds a drop lies before it goes.</summary>
    public const double LootLifetime = 60;

    /// <summary>Farthest a fighter may stand from a drop it catches (its pick-up reach, with the slack of the streamed position).</summary>
    public const float CatchReach = 1.5f;

    /// <summary>Farthest a chased fighter may lead a mob from its home.</summary>
    public const float LeashRange = 6f;

    /// <summary>Seconds after a spawn during which mobs leave a fighter alone.</summary>
    public const double SpawnGrace = 1.0;

    private readonly List<HuntMob> _mobs = new();
    private readonly List<HuntLoot> _loot = new();
    private readonly List<HuntEvent> _events = new();
    private readonly Random _random;
    private int _nextLootKey = 1;

    public HuntRules(int seed, IEnumerable<HuntLayout.MobSpawn> spawns)
    {
        _random = new Random(seed);
        int key = 1;
        foreach (var s in spawns)
            if (MobStats.ById.TryGetValue(s.DefinitionId, out var stats))
                _mobs.Add(new HuntMob(key++, stats, new Vector2(s.X, HuntLayout.GroundY(s.X))));
    }

    public IReadOnlyList<HuntMob> Mobs => _mobs;

    /// <summary>Drops lying in the world, not yet caught.</summary>
    public IReadOnlyList<HuntLoot> Loot => _loot;

    public HuntMob? Mob(int key) => _mobs.Find(m => m.Key == key);

    public HuntLoot? Drop(int key) => _loot.Find(l => l.Key == key);

    /// <summary>Moves the mobs, lets them strike, brings fallen ones back and ages the drops; returns what changed.</summary>
    public IReadOnlyList<HuntEvent> Step(double now, float dt, IReadOnlyList<RoomFighter> fighters)
    {
        _events.Clear();
        for (int m = 0; m < _mobs.Count; m++)
        {
            var mob = _mobs[m];
            if (!mob.Alive)
            {
                if (now - mob.DiedAt < RespawnSeconds) continue;
                mob.Health = mob.Stats.Health;
                mob.Position = mob.Home;
                mob.WanderX = mob.Home.X;
                mob.NextWanderAt = now + 1;
                _events.Add(new HuntEvent(HuntEventKind.MobAppeared, mob));
                continue;
            }
            StepMob(mob, now, dt, fighters);
        }
        for (int i = _loot.Count - 1; i >= 0; i--)
        {
            var l = _loot[i];
            if (now - l.DroppedAt >= LootLifetime)
            {
                _loot.RemoveAt(i);
                _events.Add(new HuntEvent(HuntEventKind.LootExpired, Loot: l));
            }
            else if (l.OwnerId != -1 && now - l.DroppedAt >= OwnerSeconds)
            {
                l.OwnerId = -1;
                _events.Add(new HuntEvent(HuntEventKind.LootFreed, Loot: l));
            }
        }
        return _events;
    }

    private void StepMob(HuntMob mob, double now, float dt, IReadOnlyList<RoomFighter> fighters)
    {
        RoomFighter? prey = null;
        float best = float.MaxValue;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (!f.Alive || now - f.SpawnedAt < SpawnGrace) continue;
            float d = Vector2.Distance(f.Position, mob.Position);
            if (d <= mob.Stats.AggroRange && d < best && Math.Abs(f.Position.X - mob.Home.X) <= LeashRange)
            {
                prey = f;
                best = d;
            }
        }

        float goal;
        float speed = mob.Stats.Speed;
        if (prey != null)
        {
            goal = prey.Position.X;
            if (best <= mob.Stats.AttackReach)
            {
                goal = mob.Position.X;
                if (now >= mob.NextAttackAt)
                {
                    mob.NextAttackAt = now + mob.Stats.AttackInterval;
                    _events.Add(new HuntEvent(HuntEventKind.MobAttacked, mob, Fighter: prey, Damage: mob.Stats.Damage));
                }
            }
        }
        else
        {
            if (now >= mob.NextWanderAt)
            {
                mob.WanderX = mob.Home.X + (float)(_random.NextDouble() * 2 - 1) * HuntLayout.WanderRange;
                mob.NextWanderAt = now + 2 + _random.NextDouble() * 2;
            }
            goal = mob.WanderX;
            speed *= 0.5f;
        }

        float dx = goal - mob.Position.X;
        if (Math.Abs(dx) > 0.05f)
        {
            int direction = Math.Sign(dx);
            if (direction != mob.Direction)
            {
                mob.Direction = direction;
                _events.Add(new HuntEvent(HuntEventKind.MobTurned, mob));
            }
            float x = mob.Position.X + direction * MathF.Min(Math.Abs(dx), speed * dt);
            x = Math.Clamp(x, mob.Home.X - LeashRange, mob.Home.X + LeashRange);
            mob.Position = new Vector2(x, HuntLayout.GroundY(x));
        }
    }

    /// <summary>
    /// A hit the server decided (a melee step's reach, a server technique's touch): the mob loses the damage,
    /// and at zero it falls and leaves its loot, the killer's for a while. A fallen mob takes nothing.
    /// </summary>
    public MobHit Hit(HuntMob mob, float damage, int attackerId, double now)
    {
        if (!mob.Alive || !(damage > 0)) return new MobHit(0, mob.Health, false, null);
        mob.Health = Math.Max(0, mob.Health - damage);
        if (mob.Health > 0) return new MobHit(damage, mob.Health, false, null);
        mob.DiedAt = now;
        var loot = new HuntLoot(_nextLootKey++, mob.Stats.LootId, mob.Position, attackerId, now);
        _loot.Add(loot);
        return new MobHit(damage, 0, true, loot);
    }

    /// <summary>
    /// A player's "Catch": it stands only for a drop still lying there, that is the catcher's or anyone's,
    /// with the catcher's live fighter beside it. A drop is caught once.
    /// </summary>
    public CatchRefusal Catch(int lootKey, int catcherId, RoomFighter? fighter)
    {
        var loot = _loot.Find(l => l.Key == lootKey);
        if (loot == null) return CatchRefusal.NoLoot;
        if (loot.Caught) return CatchRefusal.AlreadyCaught;
        if (loot.OwnerId != -1 && loot.OwnerId != catcherId) return CatchRefusal.NotOwner;
        if (fighter is not { Alive: true }) return CatchRefusal.NoFighter;
        if (Vector2.Distance(fighter.Position, loot.Position) > CatchReach) return CatchRefusal.TooFar;
        loot.Caught = true;
        _loot.Remove(loot);
        return CatchRefusal.None;
    }

    /// <summary>The nearest live mob within a radius of a point, or null.</summary>
    public HuntMob? MobNear(Vector2 at, float radius)
    {
        HuntMob? nearest = null;
        float best = radius;
        for (int i = 0; i < _mobs.Count; i++)
        {
            var m = _mobs[i];
            float d = Vector2.Distance(m.Position + MobCentre, at);
            if (!m.Alive || d > best) continue;
            nearest = m;
            best = d;
        }
        return nearest;
    }

    /// <summary>Where on a mob (standing on the ground at its position) hits land.</summary>
    public static readonly Vector2 MobCentre = new(0, 0.35f);
}
