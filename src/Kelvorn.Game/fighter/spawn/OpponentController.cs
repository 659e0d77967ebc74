using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The proxy's side of what the other player does: the animation key it plays, its death, and the melee
/// damage box in front of it. The box is the one part of a proxy that takes part in this client's rules:
/// while a blow is active it stands in front of the attacker, and the own fighter that it touches reports
/// the hit.
/// </summary>
public class OpponentController : Behaviour
{
    public const string DamageBoxTag = "OpponentCollider";
    public const string DefendAnimation = "B";
    /// <summary>Share of a step during which its blow can land; the box rests for the rest, so that the next step is a new contact.</summary>
    public const float ActiveShare = 0.6f;
    public const float DeadLayerDelay = 0.2f;

    public BasePlayerInstance? _instance;
    public BoxCollider2D? damageCollider;
    public float networkCompensation = 0.4f;
    public bool auraEnabled;
    public bool auraDashEnabled;

    private float _activeFor;
    private float _deadLayerIn = -1;

    public bool IsDead { get; private set; }

    /// <summary>The last trigger passed to <see cref="UpdateAnimation"/>, or the combo hash of the blow being played.</summary>
    public string Animation { get; set; } = "";

    public int OpponentNetworkId => _instance?.networkId ?? 0;

    public float Direction => _instance?.ControllerTransform?.Direction ?? -1;

    /// <summary>The damage box is on (a blow is active).</summary>
    public bool BoxActive => damageCollider is { Enabled: true };

    public void UpdateAnimation(string hash)
    {
        Animation = hash;
        _instance?.Animation?.Play(hash);
    }

    public bool IsDefending() => Animation == DefendAnimation;

    /// <summary>"OnDead": the proxy stops hitting and showing auras, and leaves for the dead layer shortly after.</summary>
    public void OnDeath()
    {
        IsDead = true;
        DisableCollider();
        var outfit = _instance?.CharacterOutfit;
        if (auraEnabled)
        {
            outfit?.ActiveAura(false, true);
            outfit?._EnableDashAura(false);
        }
        if (auraDashEnabled) outfit?._EnableDashAura(false);
        auraEnabled = false;
        auraDashEnabled = false;
        _deadLayerIn = DeadLayerDelay;
    }

    /// <summary>"EnableAura": the other player's charge: its on-charge pieces show, and lose their sprites when they go.</summary>
    public void ActiveAura(bool on)
    {
        if (IsDead && on) return;
        auraEnabled = on;
        if (_instance != null) _instance.Charging = on;
        _instance?.CharacterOutfit?.ActiveAura(on, !on);
    }

    /// <summary>"OnEnableAuraOnly": the aura pieces alone (energy training), without a charge.</summary>
    public void EnableAuraOnly(bool on) => _instance?.CharacterOutfit?.ActiveAura(on && !IsDead);

    /// <summary>"OnEnableFloorFX": the floor effect pieces.</summary>
    public void EnableFloorEffect(bool on) => _instance?.CharacterOutfit?.EnableFloorFX(on && !IsDead);

    /// <summary>"EnableDashAura": the dash aura pieces.</summary>
    public void ActiveDashAura(bool on)
    {
        if (IsDead && on) return;
        auraDashEnabled = on;
        _instance?.CharacterOutfit?._EnableDashAura(on);
    }

    public void ConfigureLayer(int layer)
    {
        if (damageCollider != null) damageCollider.SceneObject.Layer = layer;
    }

    /// <summary>The box's offset and size, as (offset x, offset y, size x, size y).</summary>
    public void ConfigureCollider(Vector4 data)
    {
        if (damageCollider == null) return;
        damageCollider.Offset = new Vector2(data.X, data.Y);
        damageCollider.Size = new Vector2(data.Z, data.W);
    }

    public void EnableLegacyCollider(bool on)
    {
        if (damageCollider != null) damageCollider.Enabled = on && !IsDead;
        if (!on) _activeFor = 0;
    }

    /// <summary>A blow of the step starts: the box is on for the active part of the step's time.</summary>
    public void ActivateBlow(string comboHash, float stepTime)
    {
        if (IsDead || damageCollider == null) return;
        Animation = comboHash;
        _activeFor = MathF.Max(stepTime * ActiveShare, 0.02f);
        damageCollider.Enabled = true;
    }

    /// <summary>Plays the blow of the race's melee entry with that hash.</summary>
    public void EnableCollider(string hash)
    {
        if (_instance?.Attributes?.BodyProperty?.MeleeDatabase.GetProperty(hash) is { } entry) UpdateAnimation(entry.animationHash);
    }

    public void DisableCollider()
    {
        _activeFor = 0;
        if (damageCollider != null) damageCollider.Enabled = false;
    }

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        if (_activeFor > 0)
        {
            _activeFor -= dt;
            if (_activeFor <= 0) DisableCollider();
        }
        if (_deadLayerIn >= 0)
        {
            _deadLayerIn -= dt;
            if (_deadLayerIn < 0) SceneObject.Layer = FighterLayers.Dead;
        }
    }
}
