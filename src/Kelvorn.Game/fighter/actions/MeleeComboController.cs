using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Physics;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's timed melee combo. A press starts the first entry of the combo list or queues one
/// continuation; each step plays its animation here and is announced to the server with its hash.
/// Whether a blow lands is decided elsewhere (the victim's client, or the server in the hunt kind); the
/// server's answers turn into the miss sound or the hit sound and spark.
/// </summary>
public abstract class MeleeComboController : BaseControllerCombat, ICombatController, IEasyUpdate, IMeleeFeedback
{
    public const float DefaultMeleeDistance = 0.31f;
    public const float ReachBoxWidth = 0.25f;
    public const float ReachBoxHeight = 0.5f;
    public static readonly Vector2 RaycastOrigin = new(0, 0.28f);

    public PlayerInstance? _instance;
    /// <summary>1-based position of the running entry.</summary>
    public int combatIndex = 1;
    public float timer;
    public bool combatSequence;
    public ComboProperty? currentMeleeProperty;
    public float meleeDistance = DefaultMeleeDistance;
    public Vector2 raycastOrigin = RaycastOrigin;
    public float distanceToHitOpponent = ReachBoxWidth;

    /// <summary>The combo list, held by reference.</summary>
    protected List<ComboProperty> Combo { get; set; } = new();

    private PlayerInstance? P => _instance ??= GetComponent<PlayerInstance>();

    /// <summary>A blow of the fighter's combo landed (the server's confirmation); the HUD counts them.</summary>
    public event Action? BlowLanded;

    /// <summary>Whether a blow tells the companion stand to step forward.</summary>
    protected abstract bool UsesStand { get; }

    public abstract void Configure(List<ComboProperty> comboProperties);

    public override void InputCombat()
    {
        var p = P;
        if (p == null || Combo.Count == 0) return;
        if (!p.OnCombat)
        {
            StartCombo(p);
            return;
        }
        if (timer <= CurrentEntry.clientVariables.totalTime) combatSequence = true;
    }

    public override void OutputCombat() { }

    /// <summary>The reach test: a box cast along the facing against the fighter's combat layers.</summary>
    public override bool Hit() => Reach().OnHit;

    public RaycastData Reach()
    {
        var p = P;
        if (p == null) return new RaycastData();
        int facing = p.ControllerTransform?.Direction ?? 1;
        var origin = p.Transform.Position + raycastOrigin;
        var hit = PhysicsWorld.Of(Host).BoxCast(origin, new Vector2(distanceToHitOpponent, ReachBoxHeight), 0, new Vector2(facing, 0), meleeDistance, p.CombatLayer);
        return hit ? new RaycastData(true, hit.Point, hit.SceneObject!.Tag, hit.SceneObject) : new RaycastData();
    }

    public override void StopCombatImmediatly()
    {
        var p = P;
        if (p == null) return;
        p.ControllerUpdate?.RemoveUpdate(this);
        p.OnCombat = false;
        combatSequence = false;
        p.Attributes?.OnCombat(false);
        combatIndex = 1;
    }

    public void EasyUpdate()
    {
        var p = P;
        if (p == null) return;
        timer -= Host.Time.DeltaTime;
        if (timer > 0) return;
        if (!combatSequence || Combo.Count == 0)
        {
            ResetCombo(p);
            return;
        }
        combatSequence = false;
        combatIndex = combatIndex < Combo.Count ? combatIndex + 1 : 1;
        SetUpStep(p);
        Announce(p);
    }

    private ComboProperty CurrentEntry => Combo[Math.Clamp(combatIndex, 1, Combo.Count) - 1];

    private void StartCombo(PlayerInstance p)
    {
        p.OnCombat = true;
        combatIndex = 1;
        combatSequence = false;
        p.ControllerUpdate?.InsertUpdate(this);
        p.Attributes?.OnCombat(true);
        SetUpStep(p);
        Announce(p);
    }

    private void SetUpStep(PlayerInstance p)
    {
        var e = CurrentEntry;
        timer = e.clientVariables.totalTime;
        p.Animation?.Play(e.animationHash);
        p.Animation?.TriggerMeleeEffects(e.effects);
        if (UsesStand && p.Configuration is { standEnabled: true } setup)
        {
            setup.StandController?.OnMelee(true);
            p.NetworkPlayer?.SetStandPos(StandController.StrikePosition);
        }
    }

    private void Announce(PlayerInstance p)
    {
        var e = CurrentEntry;
        currentMeleeProperty = e;
        meleeDistance = e.meleeDistance;
        if (p.IsConnected) p.NetworkPlayer!.NetworkMelee(e.hashCode);
    }

    private void ResetCombo(PlayerInstance p)
    {
        if (p.IsConnected) p.NetworkPlayer!.DisableCollider();
        p.ControllerUpdate?.RemoveUpdate(this);
        p.OnCombat = false;
        combatSequence = false;
        combatIndex = 1;
        // The stand steps back behind the fighter once the combo is over.
        p.Configuration?.StandController?.OnMelee(false);
        p.Attributes?.OnFinishCombat();
        p.Attributes?.OnCombat(false);
        var animation = p.Animation;
        if (animation == null) return;
        if (!p.Grounded) animation.SyncedAnimation(ControllerAnimation.AirbornePose(2));
        else if (p.ControllerMovement is { OnMovement: true }) animation.RunAnimation();
        else animation.PlayIdle();
    }

    /// <summary>A miss plays the miss sound; a step that landed is heard through its confirmations.</summary>
    public void OnNetworkMelee(NetworkMeleeData data)
    {
        if (data.hitPoints == null || data.hitPoints.Count == 0) MeleeFeedback.PlayGeneric(MeleeFeedback.MissSound);
    }

    /// <summary>A blow landed: the entry announced last sounds and sparks in front of the fighter.</summary>
    public void OnMeleeHitDetect(Vector2 point, string hash)
    {
        var p = P;
        var e = currentMeleeProperty;
        if (p == null || e == null)
        {
            Log.Write("A melee hit was confirmed before any step was announced.");
            return;
        }
        MeleeFeedback.PlayHitClip(e);
        int facing = p.ControllerTransform?.Direction ?? 1;
        var offset = e.effectConfig.GetEffectPosition(facing);
        MeleeFeedback.HitEffect(e, p.Transform.Position + offset, facing);
        BlowLanded?.Invoke();
    }
}
