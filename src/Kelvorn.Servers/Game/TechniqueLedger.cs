using System.Numerics;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Servers.Game;

public enum CastRefusal { None, UnknownTechnique, NotEquipped, NoEnergy, StaleSequence, Dead, BadPosition }

/// <summary>
/// A fighter's technique casts as the server sees them: an energy bound that refills no faster than a
/// client can charge, the newest sequence number, and when it last cast. A client's word on its energy is
/// never taken: a cast the bound cannot pay is refused.
/// </summary>
public sealed class TechniqueLedger
{
    /// <summary>
    /// Most energy a fighter gains in a second: its charge (the energy factor times 10; fighters have no other
    /// energy regeneration). Where the client charges on its own, the server cannot see when, so the bound
    /// refills at this rate throughout; where the server confirms the charge (the hunt kind), only while it runs.
    /// </summary>
    public const float RefillPerSecond = 10f;

    /// <summary>Seconds the attribute technique (the HUD's Z button) cools down after each use.</summary>
    public const double AttributeTechniqueCooldown = 15;

    /// <summary>Room time the attribute technique was last relayed.</summary>
    public double LastAttributeTechniqueAt { get; set; } = double.NegativeInfinity;

    /// <summary>Soul points: the most, what a step up the transformation line takes, and how fast a local charge fills them.</summary>
    public const float MaxSoul = 100f, StepSoul = 10f, SoulPerSecond = 40f;

    /// <summary>Farthest a cast may start from where its fighter last was.</summary>
    public const float CastReach = 6f;

    /// <summary>
    /// Seconds a cast's objects may still hit past their lifetime: the victim's report crosses the network
    /// (150 ms each way at worst, with jitter on top).
    /// </summary>
    public const double LatencyAllowance = 0.5;

    /// <summary>Distance past a technique's range that a hit may still come from: the victim moved, the hit point has a body's width.</summary>
    public const float RangeAllowance = 3f;

    /// <summary>The casts still alive, newest last; older ones are dropped as they expire.</summary>
    private readonly List<LiveCast> _live = new();

    /// <summary>A cast the room still has objects of: where and when it began, how long and far it reaches, the tiles it may still break.</summary>
    public sealed record LiveCast(int TechniqueId, Vector2 At, double Time, double Until, float Range)
    {
        public int TilesLeft { get; set; }
    }

    private double _energyAt = double.NaN;

    public float MaxEnergy { get; init; } = 100f;
    public float Energy { get; private set; } = 100f;
    public int LastSequence { get; private set; }
    public double LastCastAt { get; private set; } = double.NegativeInfinity;
    public int Casts { get; private set; }

    /// <summary>Energy a second the fighter's charge gives (from its attributes).</summary>
    public float ChargeRate { get; set; } = RefillPerSecond;

    /// <summary>True where the server confirms each charge (the hunt kind): energy and soul points then refill only while one runs.</summary>
    public bool ServerCharged { get; set; }

    /// <summary>Whether a server-confirmed charge runs now.</summary>
    public bool Charging { get; private set; }

    /// <summary>The server's confirmed charge starts or stops; the bounds are settled up to now first.</summary>
    public void SetCharging(bool on, double now, float energyRate, float soulRate)
    {
        EnergyAt(now);
        Charging = on;
        _confirmedEnergyRate = energyRate;
        _confirmedSoulRate = soulRate;
    }

    private float _confirmedEnergyRate, _confirmedSoulRate;
    private double _soulAt = double.NaN;

    public float Soul { get; private set; } = MaxSoul;

    /// <summary>The energy bound now: what it was plus the most a client could have gained since.</summary>
    public float EnergyAt(double now)
    {
        if (double.IsNaN(_energyAt)) _energyAt = now;
        float energyRate = ServerCharged ? (Charging ? _confirmedEnergyRate : 0) : ChargeRate;
        Energy = MathF.Min(MaxEnergy, Energy + (float)Math.Max(0, now - _energyAt) * energyRate);
        _energyAt = now;
        SoulAt(now);
        return Energy;
    }

    /// <summary>The soul point bound now, refilled like the energy.</summary>
    public float SoulAt(double now)
    {
        if (double.IsNaN(_soulAt)) _soulAt = now;
        float soulRate = ServerCharged ? (Charging ? _confirmedSoulRate : 0) : SoulPerSecond;
        Soul = MathF.Min(MaxSoul, Soul + (float)Math.Max(0, now - _soulAt) * soulRate);
        _soulAt = now;
        return Soul;
    }

    /// <summary>Pays a step up the transformation line; false when the soul points are not there.</summary>
    public bool TryPaySoul(double now)
    {
        if (SoulAt(now) < StepSoul) return false;
        Soul -= StepSoul;
        return true;
    }

    /// <summary>Checks a cast and, when it stands, pays it and records it.</summary>
    public CastRefusal TryCast(RoomFighter fighter, CharacterSnapshot? character, TechniqueCatalogue catalogue, int techniqueId, int sequence, Vector2 position, double now)
    {
        if (!fighter.Alive) return CastRefusal.Dead;
        if (catalogue.Get(techniqueId) is not { } entry) return CastRefusal.UnknownTechnique;
        if (character == null || !character.EquippedTechniques.Contains(techniqueId)) return CastRefusal.NotEquipped;
        if (sequence <= LastSequence) return CastRefusal.StaleSequence;
        if (!GameRoom.IsSane(position) || Vector2.Distance(position, fighter.Position) > CastReach) return CastRefusal.BadPosition;
        float energy = EnergyAt(now);
        // Stamina is not bounded here: it refills too fast to matter against a burst of casts.
        if (energy < TechniqueCost.Energy(entry.Mp)) return CastRefusal.NoEnergy;
        Energy = energy - TechniqueCost.Energy(entry.Mp);
        LastSequence = sequence;
        LastCastAt = now;
        Casts++;
        Expire(now);
        _live.Add(new LiveCast(techniqueId, position, now, now + entry.LifeTime + LatencyAllowance, entry.Range) { TilesLeft = entry.TileCells });
        return CastRefusal.None;
    }

    private void Expire(double now) => _live.RemoveAll(c => c.Until < now);

    /// <summary>The casts whose objects may still be about.</summary>
    public IReadOnlyList<LiveCast> Live(double now)
    {
        Expire(now);
        return _live;
    }

    /// <summary>Whether a technique hit by this fighter on a point can be real: one of its casts is alive and reaches it.</summary>
    public bool MayHit(double now, Vector2 target)
    {
        Expire(now);
        foreach (var c in _live)
            if (Vector2.Distance(c.At, target) <= c.Range + RangeAllowance) return true;
        return false;
    }

    /// <summary>Pays a damaged tile from a live cast that breaks tiles and reaches it; false when none can.</summary>
    public bool TakeTile(double now, Vector2 cell)
    {
        Expire(now);
        foreach (var c in _live)
            if (c.TilesLeft > 0 && Vector2.Distance(c.At, cell) <= c.Range + RangeAllowance)
            {
                c.TilesLeft--;
                return true;
            }
        return false;
    }
}
