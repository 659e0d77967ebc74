using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>A screen HUD element bound to one stat resource of the owner's fighter.</summary>
public abstract class BaseStatResourceHUD : Behaviour
{
    public StatType type;
    public StatResource? target;

    public StatType Type => type;

    /// <summary>Follows a new resource (or none); the old one stops reaching the element.</summary>
    public virtual void Bind(StatResource? resource)
    {
        if (target != null) target.OnChanged -= OnValueChanged;
        target = resource;
        if (target == null) return;
        target.OnChanged += OnValueChanged;
        OnValueChanged(target.Current);
    }

    public abstract void OnValueChanged(float value);

    protected override void OnDestroy() => Bind(null);
}
