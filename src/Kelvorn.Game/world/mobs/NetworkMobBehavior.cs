using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.World.Mobs;

/// <summary>
/// A mob the server runs, as this client shows it: set up from its definition id when the server
/// instantiates it, placed by its position stream, and following the server's word on its animation,
/// damage, health, facing and death.
/// </summary>
public class NetworkMobBehavior : Behaviour, INetworkInstantiated
{
    /// <summary>Seconds the strike clip plays before the mob settles back to idle.</summary>
    public const float StrikeTime = 0.5f;

    public BaseMob? mobProperty;
    public MobRenderer? _renderer;
    public BaseMobHUD? hud;
    public string lastAnimation = "";
    public INetworkMob? INetworkMob;
    public int Direction = 1;
    private Routine? _settle;

    /// <summary>The health the server last gave, and the most it has shown (the bar's full length).</summary>
    public float Health { get; private set; }
    public float MaxHealth { get; private set; }
    public bool Dead { get; private set; }

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        var data = view.InstantiationData;
        int id = data.Length > 0 && data[0] is int i ? i : 0;
        Configure(id);
    }

    /// <summary>Sets the mob up from its definition: its name and bar, its painted figure, and its kind.</summary>
    public void Configure(int propertyId)
    {
        mobProperty = SceneServices.Settings(Host)?.GetMobProperty(propertyId);
        if (mobProperty == null)
        {
            Log.Write($"Mob: no mob definition {propertyId}; it is not drawn.");
            return;
        }
        if (hud != null)
        {
            hud.Configure(mobProperty);
            hud.SetName(Kelvorn.Game.Core.TranslateHandler.GetMessage(mobProperty.nameHash, mobProperty.name), mobProperty.level);
            hud.Transform.LocalPosition = mobProperty.HUDPosition;
        }
        _renderer?.Configure(mobProperty, mobProperty.rendererSettings);
        INetworkMob = GetComponent<SlimeBehavior>();
        INetworkMob?.Configure(this, mobProperty);
    }

    public void ReloadAnimation() => _renderer?.SetAnimation(lastAnimation);

    [NetMessage]
    public void PlayAnimation(string animation)
    {
        lastAnimation = animation;
        _renderer?.SetAnimation(animation);
        StopRoutine(_settle);
        if (animation == "attack" && !Dead) _settle = StartRoutine(Settle());
    }

    private IEnumerator Settle()
    {
        yield return new WaitForSeconds(StrikeTime);
        if (!Dead) _renderer?.SetAnimation("idle");
    }

    [NetMessage]
    public void NetworkDamage(float amount, Vector2 hitPoint)
    {
        var at = Transform.Position + (mobProperty?.damageOffset ?? Vector2.Zero);
        SceneServices.Find<FXPooling>(Host)?.RequestTextFX(amount.ToString(CultureInfo.InvariantCulture), at, false);
        _renderer?.Blink();
    }

    [NetMessage]
    public void NetworkLife(float amount)
    {
        if (!float.IsFinite(amount)) return;
        Health = Math.Max(0, amount);
        MaxHealth = Math.Max(MaxHealth, Health);
        if (MaxHealth > 0) hud?.OnChangeHealth(Health / MaxHealth);
    }

    [NetMessage]
    public void OnDeath(bool value)
    {
        Dead = true;
        StopRoutine(_settle);
        hud?.Show(false);
        INetworkMob?.Death();
    }

    [NetMessage]
    public void OnFlipMob(int direction)
    {
        if (direction is not (1 or -1)) return;
        Direction = direction;
        _renderer?.Flip(direction);
    }
}
