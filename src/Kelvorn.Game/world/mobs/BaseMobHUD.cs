using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Mobs;

/// <summary>A mob's name, level and health over its head.</summary>
public abstract class BaseMobHUD : Behaviour
{
    public virtual void Configure(BaseMob mob) { }

    public abstract void SetName(string name, int level);

    /// <summary>The health bar's length as a fraction of the full bar.</summary>
    public abstract void OnChangeHealth(float fraction);

    public virtual void Show(bool on) => SceneObject.SetActive(on);
}
