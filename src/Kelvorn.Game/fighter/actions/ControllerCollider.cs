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
public class ControllerCollider : Behaviour, ITriggerHandler, ICollisionHandler, Kelvorn.Game.Techniques.ITechniqueHitReceiver
{
    public const float TechniqueGate = 0.2f;
    public const int RecoilSound = 15;
    public static readonly Vector2 RecoilOffset = new(0, 1.4f);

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
    public Kelvorn.Game.Techniques.TechniqueComponent? techniqueAcess;

    /// <summary>From a recoil until the fighter's next technique completes.</summary>
    public bool OnRecoil { get; private set; }

    /// <summary>An opponent's blow broke the fighter's guard; the HUD says so.</summary>
    public event Action? GuardBroken;

    /// <summary>A technique recoiled off the fighter's own technique; the HUD says so.</summary>
    public event Action? Recoiled;

    private float _trailGateIn = -1;
    private float _techniqueGateIn = -1;
    private CustomEasyUpdate? _techniqueGate;

    private PlayerInstance P => _instance!;

    public void OnTriggerEnter(Collider2D other)
    {
        var p = _instance;
        if (p == null) return;
        var o = other.SceneObject;
        if (EnterZone(o)) return;
        if (o.Layer == FighterLayers.SeeThrough) o.GetComponent<AlphaObject>()?.SetAlpha();
        if (p.Dead || p.ignoreDamage) return;
        if (o.HasTag(OpponentController.DamageBoxTag)) MeleeHit(o);
        if (o.HasTag(WorldZones.InteractableTag)) WorldZones.Enter(p, o);
    }

    public void OnTriggerExit(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.Layer == FighterLayers.SeeThrough) o.GetComponent<AlphaObject>()?.ResetaAlpha();
        var ui = SceneServices.Find<Kelvorn.Game.Match.GameplayUI>(Host);
        if (o.HasTag(WorldZones.TrainingAreaTag)) ui?.EnableTechniques(false);
        if (o.HasTag(WorldZones.LootTag))
        {
            _lootInReach = Math.Max(0, _lootInReach - 1);
            ui?.EnableLoot(_lootInReach > 0);
        }
        if (o.HasTag(WorldZones.CombatZoneTag)) ui?.EnableCombat(false);
        if (o.HasTag(WorldZones.InteractableTag) && _instance != null) WorldZones.Leave(_instance, o);
    }

    /// <summary>Raised with 1 for each collectable item the fighter picks up.</summary>
    public event Action<int>? OnCollectItem;

    private int _lootInReach;

    /// <summary>
    /// The world's zones, before any blow is looked at: the controls a zone brings, gadgets and pick-ups.
    /// True when the contact is handled and nothing more is to be done with it.
    /// </summary>
    private bool EnterZone(Kelvorn.Engine.Scene.SceneObject o)
    {
        var ui = SceneServices.Find<Kelvorn.Game.Match.GameplayUI>(Host);
        if (o.HasTag(WorldZones.TrainingAreaTag)) ui?.EnableTechniques(true);
        if (o.HasTag(WorldZones.LootTag))
        {
            _lootInReach++;
            ui?.EnableLoot(true);
        }
        if (o.HasTag(WorldZones.CombatZoneTag)) ui?.EnableCombat(true);
        if (o.HasTag(WorldZones.GadgetTag))
        {
            o.GetComponent<Kelvorn.Game.Match.Gadget>()?.GetGadget();
            return true;
        }
        // Traps are set off by the map's own touch test, once per touch.
        if (o.HasTag(WorldZones.AnimatedObjectTag)) return true;
        if (o.HasTag(WorldZones.CollectableTag) && o.GetComponent<Kelvorn.Game.World.ItemInteractableHandler>() is { IsDestroyRequested: false } item)
        {
            var map = SceneServices.Find<Kelvorn.Game.Match.MapController>(Host);
            if (map != null) map.UneSpawn(item);
            else item.Destroy(null);
            OnCollectItem?.Invoke(1);
        }
        return false;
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
                GuardBroken?.Invoke();
                break;
        }

        Report(p);
        if (p.Stats?.Find(StatType.Health)?.HasEnough(0.1f) != true) return;
        var at = p.ControllerTransform?.GetCorrectPosition(SparkPoint.X, SparkPoint.Y) ?? p.Transform.Position + SparkPoint;
        EffectPooling.Instance?.RequestRandomEffect(EffectType.Combat, at.X, at.Y, 1);
        MeleeFeedback.PlayGeneric(MeleeFeedback.HitSound);
        var entry = AttackerEntry(attacker);
        if (p.OnTechnique && entry is { damageProperty.DamageSettings.Active: true }) p.ControllerTechnique?.StopTechniqueImmediately();
        FaceAttacker(p, attacker?.Direction ?? -1);
        p.ControllerDamage?.Damage(entry);
    }

    /// <summary>
    /// An opponent's technique touched the fighter. Within 0.2 s of the last one nothing more counts; during
    /// the fighter's own technique animation the blow recoils and is not reported.
    /// </summary>
    public void OnTechniqueHit(Kelvorn.Game.Techniques.TechniqueComponent technique, Vector2 hitPoint)
    {
        var p = P;
        if (p.Dead || p.ignoreDamage || !isAbleToDamaged) return;
        isAbleToDamaged = false;
        _techniqueGateIn = TechniqueGate;
        p.ControllerUpdate?.InsertUpdate(_techniqueGate ??= new CustomEasyUpdate(TickTechniqueGate));
        if (p.onTechniqueAnimation)
        {
            Recoil(p);
            return;
        }
        techniqueAcess = technique;
        var config = technique.configuration;
        if (config == null) return;
        var at = p.ControllerTransform?.GetCorrectPosition(HitPoint.X, HitPoint.Y) ?? p.Transform.Position + HitPoint;
        if (p.IsConnected)
        {
            p.NetworkPlayer!.NetworkTechniqueDamage(config.PlayerNetworkId, p.OnBlock, at, (int)config.Settings.attributes.damageType);
            if (config.Settings.networkSettings.clientSyncOnHitPlayer) p.NetworkPlayer.RequestExplosionAtPosition(at);
        }
        if (config.Settings.colliderSettings.onCollider.damageProperty is not { } reaction) return;
        lastOpponentId = config.PlayerNetworkId;
        FaceAttacker(p, config.MoveDirection.X);
        if (p.OnTechnique) p.ControllerTechnique?.StopTechniqueImmediately();
        p.ControllerDamage?.Damage(reaction, false);
    }

    private void Recoil(PlayerInstance p)
    {
        OnRecoil = true;
        if (p.ControllerTechnique is { } techniques)
        {
            void Done()
            {
                OnRecoil = false;
                techniques.OnTechniqueExecutionComplete -= Done;
            }
            techniques.OnTechniqueExecutionComplete += Done;
        }
        MeleeFeedback.PlayGeneric(RecoilSound);
        var r = p.Transform.Position + RecoilOffset;
        if (p.IsConnected) p.NetworkPlayer!.OnRecoil(r);
        Effect(p, EffectType.Other, SparkPoint, p.ControllerTransform?.Direction ?? 1);
        Recoiled?.Invoke();
    }

    private void TickTechniqueGate()
    {
        if ((_techniqueGateIn -= Host.Time.DeltaTime) >= 0) return;
        isAbleToDamaged = true;
        P.ControllerUpdate?.RemoveUpdate(_techniqueGate!);
    }

    /// <summary>A training bot's blow landed; bots report nothing to the server.</summary>
    public void OnBotDamage(ComboProperty combo)
    {
        var p = P;
        if (p.OnCombat)
        {
            p.ControllerRigidbody?.ForceKinemactic("On bot damage");
            p.ControllerTransform?.InstantlyMove(new Vector2(0, 0.1f));
            return;
        }
        p.Animation?.Play(BotHitAnimation);
        if (combo.damageProperty.DamageSettings.Active) p.ControllerDamage?.Damage(combo);
    }

    public const string BotHitAnimation = "M";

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
