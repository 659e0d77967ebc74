using System.Numerics;

namespace Kelvorn.Servers.Game;

/// <summary>
/// Gadgets of a room that allows them: the server places one at a time at one of the room's places,
/// and a pick-up counts only when that gadget is still there and the picker's fighter stands by it
/// (a gadget taken, or reported twice, gives nothing). A pick-up clears the room's gadgets.
/// </summary>
public sealed class GadgetRules
{
    public const double Interval = 15;
    public const float Reach = 1.5f;
    public const float Recovery = 25f;

    public enum GadgetType { RecoveryHP = 0, RecoveryMP = 1, Unknow = 2 }

    public sealed record Placed(int InstanceId, int Id, GadgetType Type, Vector2 Position);

    private readonly Random _rng;
    private readonly IReadOnlyList<Vector2> _places;
    private readonly Dictionary<int, Placed> _live = new();
    private int _nextInstance = 1;
    private double _nextAt;

    public GadgetRules(int seed, IReadOnlyList<Vector2> places, double firstAt = 5)
    {
        _rng = new Random(seed);
        _places = places;
        _nextAt = firstAt;
    }

    public IReadOnlyCollection<Placed> Live => _live.Values;

    /// <summary>A new gadget when its time has come and none is out, else null.</summary>
    public Placed? Tick(double now)
    {
        if (now < _nextAt || _live.Count > 0 || _places.Count == 0) return null;
        _nextAt = now + Interval;
        var type = _rng.Next(2) == 0 ? GadgetType.RecoveryHP : GadgetType.RecoveryMP;
        var g = new Placed(_nextInstance++, (int)type + 1, type, _places[_rng.Next(_places.Count)]);
        _live[g.InstanceId] = g;
        return g;
    }

    /// <summary>A pick-up report: the gadget when it counts (it is gone from then on), else null.</summary>
    public Placed? Take(int instanceId, int id, RoomFighter? picker, double now)
    {
        if (picker is not { Alive: true } || !_live.TryGetValue(instanceId, out var g) || g.Id != id) return null;
        if (Vector2.Distance(picker.Position, g.Position) > Reach) return null;
        _live.Clear();
        _nextAt = now + Interval;
        return g;
    }
}
