using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// A fighter's table of stat resources by type, with one timed lerp slot per resource for the server's
/// smooth corrections. Created at spawn; resources are never removed.
/// </summary>
public class PlayerStats : Behaviour
{
    private const int TypeCount = 6;

    private readonly StatResource?[] resources = new StatResource?[TypeCount];
    private readonly StatResourceLerpData?[] lerpData = new StatResourceLerpData?[TypeCount];
    private int activeLerps;

    /// <summary>Empties the table, then creates each (type, max, initial) entry in order. A type given twice is refused.</summary>
    public void Initialize(params (StatType Type, float Max, float Initial)[] entries)
    {
        Array.Clear(resources);
        Array.Clear(lerpData);
        activeLerps = 0;
        foreach (var (type, max, initial) in entries)
        {
            int i = Index(type);
            if (resources[i] != null) throw new ArgumentException($"StatResource '{type}' is given twice.", nameof(entries));
            var r = new StatResource();
            r.Initialize(type, max, initial);
            resources[i] = r;
            lerpData[i] = new StatResourceLerpData();
        }
    }

    /// <summary>The resource, or an error when the fighter has none of that type.</summary>
    public StatResource Get(StatType type) =>
        Find(type) ?? throw new KeyNotFoundException(string.Format("StatResource '{0}' not found.", type));

    public StatResource? Find(StatType type) => (uint)type < TypeCount ? resources[(int)type] : null;

    public bool Has(StatType type) => Find(type) != null;

    public IEnumerable<(StatType Type, StatResource Resource)> GetAll()
    {
        for (int i = 0; i < TypeCount; i++)
            if (resources[i] is { } r) yield return ((StatType)i, r);
    }

    /// <summary>Completes a running lerp of the type first, then sets the value; nothing for a missing type.</summary>
    public void Set(StatType type, float value)
    {
        var r = Find(type);
        if (r == null) return;
        var lerp = lerpData[(int)type]!;
        if (lerp.IsActive)
        {
            lerp.Complete();
            activeLerps--;
        }
        r.Set(value);
    }

    /// <summary>(Re)starts the type's lerp from its current value; nothing for a missing type.</summary>
    public void LerpTo(StatType type, float target, float duration)
    {
        var r = Find(type);
        if (r == null || float.IsNaN(target)) return;
        var lerp = lerpData[(int)type]!;
        if (!lerp.IsActive) activeLerps++;
        lerp.StartLerp(r, target, duration);
        Enabled = true;
    }

    /// <summary>Whether every cost of the configuration can be paid: each stat is held and has the amount.</summary>
    public bool CanConsume(Kelvorn.Game.Techniques.SkillResourceConfig config)
    {
        foreach (var cost in config.resourceCosts)
            if (Find(cost.statType) is not { } r || !r.HasEnough(cost.amount)) return false;
        return true;
    }

    /// <summary>Pays each cost in order, without testing that it can; costs of stats not held are skipped.</summary>
    public void Consume(Kelvorn.Game.Techniques.SkillResourceConfig config)
    {
        foreach (var cost in config.resourceCosts) Find(cost.statType)?.Consume(cost.amount);
    }

    public bool IsLerping(StatType type) => Find(type) != null && lerpData[(int)type]!.IsActive;

    // Frame calls only while a lerp runs.
    protected override void Start() => Enabled = activeLerps > 0;

    protected override void Update()
    {
        if (activeLerps == 0)
        {
            Enabled = false;
            return;
        }
        float dt = Host.Time.DeltaTime;
        for (int i = 0; i < TypeCount; i++)
        {
            var lerp = lerpData[i];
            if (lerp == null || !lerp.IsActive) continue;
            lerp.Update(dt);
            if (!lerp.IsActive) activeLerps--;
        }
    }

    private static int Index(StatType type) =>
        (uint)type < TypeCount ? (int)type : throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown stat type.");
}
