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
    /// <summary>Most energy a fighter can gain in a second by any means (charging, regeneration).</summary>
    public const float RefillPerSecond = 50f;

    /// <summary>Farthest a cast may start from where its fighter last was.</summary>
    public const float CastReach = 6f;

    /// <summary>Seconds after a cast during which its objects may still hit.</summary>
    public const double HitWindow = 6;

    private double _energyAt = double.NaN;

    public float MaxEnergy { get; init; } = 100f;
    public float Energy { get; private set; } = 100f;
    public int LastSequence { get; private set; }
    public double LastCastAt { get; private set; } = double.NegativeInfinity;
    public int Casts { get; private set; }

    /// <summary>The energy bound now: what it was plus the most a client could have gained since.</summary>
    public float EnergyAt(double now)
    {
        if (double.IsNaN(_energyAt)) _energyAt = now;
        Energy = MathF.Min(MaxEnergy, Energy + (float)Math.Max(0, now - _energyAt) * RefillPerSecond);
        _energyAt = now;
        return Energy;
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
        return CastRefusal.None;
    }

    /// <summary>Whether a technique hit by this fighter can be real: it cast something lately.</summary>
    public bool MayHit(double now) => now - LastCastAt <= HitWindow;
}
