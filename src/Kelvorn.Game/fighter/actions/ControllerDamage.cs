using Kelvorn.Engine.Scene;
using Kelvorn.Engine.App;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's hit reactions: the blow's reaction animation, then, 0.4 s after the last blow, the run or
/// idle animation again. Health is not touched here: it changes only when the server says so.
/// </summary>
public class ControllerDamage : Behaviour, IEasyUpdate
{
    public const float RecoveryTime = 0.4f;
    public const float FloorRecoveryTime = 0.3f;

    public PlayerInstance? _instance;

    private float _recoveryIn = -1;
    private float _floorIn = -1;
    private bool _registered;

    /// <summary>A reaction's recovery is pending.</summary>
    public bool Recovering => _recoveryIn >= 0;

    /// <summary>The reaction to a blow of a combo entry; a missing entry is logged and changes nothing.</summary>
    public void Damage(ComboProperty? comboProperty)
    {
        if (comboProperty == null)
        {
            Log.Write("ComboProperty is null");
            return;
        }
        Damage(comboProperty.damageProperty, false);
    }

    public void Damage(DamageProperty? property, bool ignoreLegacyMode)
    {
        var p = _instance;
        if (p == null || p.Dead || property == null) return;
        if (!p.OnTechnique || property.DamageSettings.Active)
        {
            p.Animation?.SyncedAnimation(property.AnimationHash);
            DelegateHandler.ExecuteMovementDelagate(Movement.Damage);
        }
        _recoveryIn = RecoveryTime;
        Register();
    }

    /// <summary>Lets the fighter settle after it was knocked to the floor.</summary>
    public void DisposeOnFloor()
    {
        _floorIn = FloorRecoveryTime;
        Register();
    }

    public void Dispose() => DisposeDamageRecovery();

    public void DisposeDamageRecovery()
    {
        _recoveryIn = -1;
        Unregister();
    }

    public void EasyUpdate()
    {
        float dt = Host.Time.DeltaTime;
        var p = _instance;
        if (p == null) return;
        if (_recoveryIn >= 0 && (_recoveryIn -= dt) < 0) Recover(p);
        if (_floorIn >= 0 && (_floorIn -= dt) < 0) FloorRecovery(p);
        if (_recoveryIn < 0 && _floorIn < 0) Unregister();
    }

    private static void Recover(PlayerInstance p)
    {
        if (p.Dead) return;
        if (p.IsDirectionPressed) p.Animation?.RunAnimation();
        else p.Animation?.PlayIdle();
    }

    private static void FloorRecovery(PlayerInstance p)
    {
        if (p.ControllerCollider is { } c) c.lastOpponentId = -1;
        p.onDamageEffect = false;
        DelegateHandler.ExecuteMovementDelagate(Movement.Idle);
        if (!(p.OnBlock || p.OnCombat || p.Charging || p.onTeleport || p.OnTechnique))
        {
            int direction = p.RightButtonPressed ? 1 : p.LeftButtonPressed ? -1 : 0;
            if (direction != 0) p.ControllerMovement?.DoMovement(direction, false);
            else if (p.Grounded) p.Animation?.PlayIdle();
            else p.Animation?.SyncedAnimation(ControllerAnimation.AirbornePose(2));
        }
        p.ControllerRigidbody?.SetVelocity(0, 0);
    }

    private void Register()
    {
        if (_registered || _instance?.ControllerUpdate == null) return;
        _registered = true;
        _instance.ControllerUpdate.InsertUpdate(this);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        _instance?.ControllerUpdate?.RemoveUpdate(this);
    }
}
