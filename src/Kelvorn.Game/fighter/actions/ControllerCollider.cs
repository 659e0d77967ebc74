using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's hit detection: every client decides which blows its own fighter takes and tells the
/// server, which alone turns the reports into damage. The victim reports who hit it, whether it guarded
/// and where; never an amount. The local reaction plays at once.
/// </summary>
public class ControllerCollider : Behaviour, ITriggerHandler, ICollisionHandler
{
    /// <summary>Where on the fighter a blow is reported (for a right-facing fighter).</summary>
    public static readonly Vector2 HitPoint = new(0, 0.6f);
    public static readonly Vector2 SparkPoint = new(0.1f, 0.5f);
    public const float TrailGate = 0.3f;
    public const int GuardEffect = 4;

    public PlayerInstance? _instance;
    public OpponentCollider? opponentAcess;
    public int lastOpponentId = -1;
    public bool onTrailDamage;
    public bool isAbleToDamaged = true;

    private float _trailGateIn = -1;

    private PlayerInstance P => _instance!;

    public void OnTriggerEnter(Collider2D other)
    {
        var p = _instance;
        if (p == null) return;
        var o = other.SceneObject;
        if (o.Layer == FighterLayers.SeeThrough) o.GetComponent<AlphaObject>()?.SetAlpha();
        if (p.Dead || p.ignoreDamage) return;
        if (o.HasTag(OpponentController.DamageBoxTag)) MeleeHit(o);
    }

    public void OnTriggerExit(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.Layer == FighterLayers.SeeThrough) o.GetComponent<AlphaObject>()?.ResetaAlpha();
    }

    /// <summary>A deadly part of the scenery kills the fighter at once.</summary>
    public void OnCollisionEnter(Collision2D collision)
    {
        var p = _instance;
        if (p == null || p.Dead || collision.OtherObject.Layer != FighterLayers.DeathZone) return;
        p.ControllerDeath?.InternalDeath();
    }

    public void ResetOpponentReference() => lastOpponentId = -1;

    public void DisposeOnFloor() => P.ControllerDamage?.DisposeOnFloor();

    /// <summary>The remote attacker's damage box reached the fighter.</summary>
    public void MeleeHit(SceneObject box)
    {
        var p = P;
        opponentAcess = box.GetComponent<OpponentCollider>();
        if (opponentAcess == null)
        {
            Log.Write("Opponent acess cant be null");
            return;
        }
        var attacker = opponentAcess.Controller;
        if (p.Charging) p.ControllerCharging?.ExternalStop();
        lastOpponentId = attacker?.OpponentNetworkId ?? 0;

        if (p.onDash || p.onDashReverse)
        {
            p.ControllerDash?.StopDashInstantly(false);
            if (p.CombatButtonPressed)
            {
                // The blow still counts: the server hears of it, then the fighter strikes back instead of reacting.
                Report(p);
                p.ControllerCombat?.InputCombat();
                return;
            }
        }

        if (p.OnCombat)
        {
            p.ControllerTransform?.InstantlyMove(new Vector2(0, 0.1f));
            Report(p);
            return;
        }

        switch (p.ControllerBlock?.OnMeleeHit() ?? GuardOutcome.Open)
        {
            case GuardOutcome.Blocked:
                Effect(p, EffectType.Other, SparkPoint, p.ControllerTransform?.Direction ?? 1);
                MeleeFeedback.PlayGeneric(MeleeFeedback.BlockedSound);
                Report(p);
                return;
            case GuardOutcome.Broken:
                Effect(p, EffectType.Other, HitPoint, p.ControllerTransform?.Direction ?? 1);
                MeleeFeedback.PlayGeneric(MeleeFeedback.GuardBrokenSound);
                break;
        }

        Report(p);
        if (p.Stats?.Find(StatType.Health)?.HasEnough(0.1f) != true) return;
        var at = p.ControllerTransform?.GetCorrectPosition(SparkPoint.X, SparkPoint.Y) ?? p.Transform.Position + SparkPoint;
        EffectPooling.Instance?.RequestRandomEffect(EffectType.Combat, at.X, at.Y, 1);
        MeleeFeedback.PlayGeneric(MeleeFeedback.HitSound);
        var entry = AttackerEntry(attacker);
        FaceAttacker(p, attacker?.Direction ?? -1);
        p.ControllerDamage?.Damage(entry);
    }

    /// <summary>
    /// A beam crossed the fighter. A guarding fighter only cuts it; a dead or damage-immune one takes
    /// nothing and reports nothing.
    /// </summary>
    public void OnColliderTrailTechnique(int attackerNetworkId, Vector2 hitPosition, int damageType, DamageProperty? landingProperty, bool fromOpponent, Action<Vector2>? cutBeam)
    {
        var p = P;
        if (onTrailDamage || !fromOpponent || p.Dead || p.ignoreDamage) return;
        if (p.OnBlock)
        {
            cutBeam?.Invoke(hitPosition);
            return;
        }
        onTrailDamage = true;
        _trailGateIn = TrailGate;
        p.ControllerUpdate?.InsertUpdate(_trailGate ??= new CustomEasyUpdate(TickTrailGate));
        if (p.IsConnected) p.NetworkPlayer!.NetworkTechniqueDamage(attackerNetworkId, false, hitPosition, damageType);
        p.ControllerDamage?.Damage(landingProperty, false);
        EffectPooling.Instance?.RequestRandomEffect(EffectType.Explosion, hitPosition.X, hitPosition.Y, 1);
    }

    private CustomEasyUpdate? _trailGate;

    private void TickTrailGate()
    {
        if ((_trailGateIn -= Host.Time.DeltaTime) >= 0) return;
        onTrailDamage = false;
        P.ControllerUpdate?.RemoveUpdate(_trailGate!);
    }

    /// <summary>The attacker's combo entry of the blow: by the proxy's current blow key, in its race's melee list, else in its own combo.</summary>
    private static ComboProperty? AttackerEntry(OpponentController? attacker)
    {
        if (attacker == null) return null;
        string key = attacker.Animation;
        var root = attacker._instance;
        var race = root?.Attributes?.BodyProperty?.MeleeDatabase.GetProperty(key);
        if (race != null) return race;
        return MeleeFeedback.Find((root as OpponentInstance)?.Combat?.comboProperties, key);
    }

    private void Report(PlayerInstance p)
    {
        if (!p.IsConnected) return;
        var at = p.ControllerTransform?.GetCorrectPosition(HitPoint.X, HitPoint.Y) ?? p.Transform.Position + HitPoint;
        p.NetworkPlayer!.NetworkMeleeDamage(lastOpponentId, p.OnBlock, at);
    }

    /// <summary>A blow from behind turns the fighter round, and the other players see it turn.</summary>
    private static void FaceAttacker(PlayerInstance p, float attackerDirection)
    {
        var t = p.ControllerTransform;
        if (t == null || (int)attackerDirection != t.Direction) return;
        int facing = -t.Direction;
        t.Flip(facing, true);
        if (p.IsConnected) p.NetworkPlayer!.OnFlip(facing);
    }

    private static void Effect(PlayerInstance p, EffectType type, Vector2 offset, int direction)
    {
        var at = p.ControllerTransform?.GetCorrectPosition(offset.X, offset.Y) ?? p.Transform.Position + offset;
        EffectPooling.Instance?.RequestEffect(type, GuardEffect, at.X, at.Y, direction);
    }
}
