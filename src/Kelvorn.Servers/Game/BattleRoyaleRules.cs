using System.Numerics;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Servers.Game;

/// <summary>
/// The battle royale's storm on the server: it picks the point the circle closes on, runs the same
/// timeline the clients draw, and takes health from every living fighter outside the clear circle once
/// a second from the moment the storm shows.
/// </summary>
public sealed class BattleRoyaleRules
{
    public const float DamagePerSecond = 5f;

    private readonly List<(RoomFighter Fighter, bool Lethal)> _hurt = new();
    private float _sinceDamage;

    /// <param name="seed">The room's seed, so a match can be replayed.</param>
    /// <param name="centre">The middle of the map; the point is chosen within <paramref name="spread"/> of it.</param>
    public BattleRoyaleRules(int seed, Vector2 centre, float spread, StormTimeline.Settings? settings = null)
    {
        var rng = new Random(seed);
        Target = centre + new Vector2((float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread * 0.25f);
        Storm = new StormTimeline(settings);
    }

    public Vector2 Target { get; }
    public StormTimeline Storm { get; }
    public bool Started { get; private set; }

    /// <summary>Prepares and starts the storm; true the first time (when the clients must be told).</summary>
    public bool Begin()
    {
        if (Started) return false;
        Started = true;
        Storm.Prepare(Target);
        Storm.Start();
        return true;
    }

    /// <summary>
    /// Advances the storm; returns the fighters it hurt this step: their health is lowered, except for a
    /// lethal blow, which is left to the room's defeat rule so the death is counted once.
    /// </summary>
    public IReadOnlyList<(RoomFighter Fighter, bool Lethal)> Step(float dt, IEnumerable<RoomFighter> fighters)
    {
        _hurt.Clear();
        if (!Started) return _hurt;
        Storm.Step(dt);
        if (Storm.Alpha <= 0) return _hurt;
        _sinceDamage += dt;
        if (_sinceDamage < 1f) return _hurt;
        _sinceDamage -= 1f;
        foreach (var f in fighters)
        {
            if (!f.Alive || !Storm.IsOutside(f.Position)) continue;
            bool lethal = f.Health <= DamagePerSecond;
            if (!lethal) f.Health -= DamagePerSecond;
            _hurt.Add((f, lethal));
        }
        return _hurt;
    }
}
