using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Applies the health the server sends to its fighter (owner or proxy): the client never works out a
/// fighter's health itself.
/// </summary>
public class ControllerHealth : Behaviour
{
    public BasePlayerInstance? instance;

    /// <summary>Also told every health value (the ranked opponent's HUD listens here).</summary>
    public Action<float>? OnChangeHealth { get; set; }

    protected override void Awake() => instance ??= GetComponent<BasePlayerInstance>();

    /// <summary>The server's health value, clamped to the fighter's maximum.</summary>
    public void OnHealthChanged(float health)
    {
        var stats = (instance ??= GetComponent<BasePlayerInstance>())?.Stats;
        if (stats == null || !stats.Has(StatType.Health)) return;
        stats.Set(StatType.Health, health);
        OnChangeHealth?.Invoke(stats.Get(StatType.Health).Current);
    }
}
