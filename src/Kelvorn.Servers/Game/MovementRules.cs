using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>
/// How far a fighter can move, from the attributes it was built with: its walk, its dash (1.8 times the
/// walk), flight, jumps, gravity and a knock-back, plus an allowance for latency and jitter. The server
/// holds each owner's stream of positions to it and keeps the last position it accepted.
/// </summary>
public static class MovementRules
{
    /// <summary>Seconds of movement a state may carry beyond the time between arrivals: packets bunch by up to the jitter of a 150 ms link.</summary>
    public const double JitterAllowance = 0.25;

    /// <summary>Units any state may be off by, whatever the time: rounding, the body settling on the ground.</summary>
    public const float PositionSlack = 0.5f;

    /// <summary>Fastest sideways push a blow gives (its impulse on the fighter's body), on top of the fighter's own speed.</summary>
    public const float KnockbackSpeed = 6f;

    /// <summary>Gravity on a fighter (the world's, doubled for fighters) and the fastest fall the maps allow (about 1.5 s of free fall).</summary>
    public const float Gravity = 9.81f * 2, MaxFallSpeed = 30f;

    /// <summary>The dash's speed factor, the flight's lift and the extra jump a character may have.</summary>
    public const float DashFactor = 1.8f, FlySpeed = 2f, SpeedBase = 0.5f;

    /// <summary>The teleport: its farthest jump (a straight ray of 3, or a diagonal step of 2), its wait and its stamina cost.</summary>
    public const float TeleportRange = 3f;
    public const double TeleportWait = 0.5;
    public const float TeleportStamina = 30f;

    /// <summary>
    /// Stamina: its maximum and the most it refills in a second (the base rate of 10, half as much again for
    /// the extra rates a fighter may have); zones make the teleport free.
    /// </summary>
    public const float MaxStamina = 100f, StaminaPerSecond = 15f;

    /// <summary>Seconds a refused position may stand before the owner is corrected: a state reordered round a teleport settles sooner.</summary>
    public const double CorrectionDelay = 0.3;

    /// <summary>The speeds a fighter's attributes give: sideways, up and down, in units a second.</summary>
    public readonly record struct Limits(float Sideways, float Up, float Down)
    {
        public static readonly Limits Default = From("");

        /// <summary>From the attributes JSON the fighter was built with; missing factors count as 1.</summary>
        public static Limits From(string attributesJson)
        {
            float speedFactor = 1, jump = 7.5f;
            bool fly = true;
            try
            {
                if (attributesJson.Length > 0 && JToken.Parse(attributesJson) is JObject o)
                {
                    if (o["attributeData"] is JArray factors && factors.Count > 4 && (float?)factors[4]?["value"] is float f && float.IsFinite(f)) speedFactor = Math.Clamp(f, 0, 100);
                    if (o["jumpData"] is JArray jumps && jumps.Count > 0) jump = jumps.Select(j => (float?)j ?? 0).Where(float.IsFinite).DefaultIfEmpty(0).Max();
                    if ((bool?)o["canExtraJump"] == true) jump = Math.Max(jump, 6f);
                    fly = (bool?)o["canFly"] ?? true;
                }
            }
            catch (Newtonsoft.Json.JsonException) { }
            float walk = speedFactor + SpeedBase;
            float sideways = Math.Max(walk * DashFactor, fly ? Math.Max(walk, FlySpeed) : 0) + KnockbackSpeed;
            float up = Math.Max(Math.Clamp(jump, 0, 100), fly ? FlySpeed * 2 : 0);
            return new Limits(sideways, up, MaxFallSpeed);
        }
    }

    /// <summary>A factor of the attributes JSON by its position in the list (1 when it is missing or unreadable).</summary>
    public static float Factor(string attributesJson, int position)
    {
        try
        {
            if (attributesJson.Length > 0 && JToken.Parse(attributesJson) is JObject o && o["attributeData"] is JArray factors
                && factors.Count > position && (float?)factors[position]?["value"] is float f && float.IsFinite(f))
                return Math.Clamp(f, 0, 100);
        }
        catch (Newtonsoft.Json.JsonException) { }
        return 1;
    }

    /// <summary>Whether a fighter could get from one place to another in the time given.</summary>
    public static bool Reachable(Limits limits, Vector2 from, Vector2 to, double seconds)
    {
        float t = (float)(Math.Max(0, seconds) + JitterAllowance);
        var d = to - from;
        if (Math.Abs(d.X) > limits.Sideways * t + PositionSlack) return false;
        float vertical = d.Y >= 0 ? limits.Up : limits.Down;
        return Math.Abs(d.Y) <= vertical * t + PositionSlack;
    }
}

/// <summary>Where the server last accepted a fighter and when, its teleports, and whether its owner needs a correction.</summary>
public sealed class FighterMotion
{
    public FighterMotion(Vector2 at, double now, MovementRules.Limits limits)
    {
        Accepted = at;
        AcceptedAt = now;
        Limits = limits;
    }

    public MovementRules.Limits Limits { get; }
    public Vector2 Accepted { get; private set; }
    public double AcceptedAt { get; private set; }
    public double LastTeleportAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Room time the owner's stream first disagreed with the accepted position, or null while it agrees.</summary>
    public double? RefusedSince { get; private set; }

    private float _stamina = MovementRules.MaxStamina;
    private double _staminaAt = double.NaN;

    /// <summary>The stamina bound now: what it was plus the most a fighter could have regained since.</summary>
    public float StaminaAt(double now)
    {
        if (!double.IsNaN(_staminaAt)) _stamina = MathF.Min(MovementRules.MaxStamina, _stamina + (float)Math.Max(0, now - _staminaAt) * MovementRules.StaminaPerSecond);
        _staminaAt = now;
        return _stamina;
    }

    /// <summary>Checks a streamed position; accepted ones become the server's.</summary>
    public bool TryMove(Vector2 to, double now)
    {
        if (!MovementRules.Reachable(Limits, Accepted, to, now - AcceptedAt))
        {
            RefusedSince ??= now;
            return false;
        }
        Accept(to, now);
        return true;
    }

    /// <summary>A teleport: no sooner than the wait after the last, and no farther than its range (with the walk since the last accepted state).</summary>
    public bool TryTeleport(Vector2 to, double now, bool free, out string why)
    {
        why = "";
        if (!free && StaminaAt(now) < MovementRules.TeleportStamina)
        {
            why = "not stamina enough for a teleport";
            return false;
        }
        if (now - LastTeleportAt < MovementRules.TeleportWait - MovementRules.JitterAllowance / 2)
        {
            why = "sooner than the teleport's wait";
            return false;
        }
        float walk = Limits.Sideways * (float)(Math.Max(0, now - AcceptedAt) + MovementRules.JitterAllowance);
        if (Vector2.Distance(Accepted, to) > MovementRules.TeleportRange + MovementRules.PositionSlack + walk)
        {
            why = $"{Vector2.Distance(Accepted, to):0.0} units, past the teleport's range";
            return false;
        }
        LastTeleportAt = now;
        if (!free) _stamina -= MovementRules.TeleportStamina;
        Accept(to, now);
        return true;
    }

    /// <summary>Whether the owner should now be sent back to the accepted position (once a disagreement outlasts the delay).</summary>
    public bool CorrectionDue(double now)
    {
        if (RefusedSince is not double since || now - since < MovementRules.CorrectionDelay) return false;
        RefusedSince = now; // again after another delay, if the owner still disagrees
        return true;
    }

    /// <summary>The server places the fighter itself (a spawn, a correction it sent).</summary>
    public void Place(Vector2 at, double now) => Accept(at, now);

    private void Accept(Vector2 at, double now)
    {
        Accepted = at;
        AcceptedAt = now;
        RefusedSince = null;
    }
}
