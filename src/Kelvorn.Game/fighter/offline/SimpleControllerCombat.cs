using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline melee combo: each press starts or queues one step of the combo list, and every press is
/// tested once by a short box cast ahead of the fighter that hurts the training bots it finds. A step
/// ends after its entry's time; an unqueued end resets the combo and hands over to the next action.
/// </summary>
public class SimpleControllerCombat : Behaviour, IEasyUpdate
{
    public const float BlowDamage = 0.1f;
    public const float BoxHeight = 0.5f;
    public const float Push = 0.05f;
    public const int HitSound = 2, MissSound = 8;

    public SimplePlayerController? instance;
    public Transform? raycastObject;
    public float distanceToHitOpponent = 0.15f;
    public float meleeDistance = 0.3f;
    public bool combatSequence;
    public float timer;
    public int combatIndex = 1;
    public ComboProperty? currentMeleeProperty;
    public List<ComboProperty> MeleeData = new();
    public readonly List<RaycastData> hitInfos = new();
    public int combatLayer = 1 << WalkerController.BotLayer;
    public Action? OnMelee;

    private readonly List<PhysicsHit> _hits = new();

    /// <summary>The melee press.</summary>
    public void DoCombat()
    {
        var p = instance!;
        if (MeleeData.Count == 0) return;
        if (!p.OnCombat)
        {
            OnMelee?.Invoke();
            p.OnCombat = true;
            p.controllerUpdate?.InsertUpdate(this);
            p.controllerAttributes?.OnCombat(true);
            SetUpStep();
            HitTest();
        }
        else if (currentMeleeProperty != null && timer <= currentMeleeProperty.clientVariables.totalTime) combatSequence = true;
    }

    public void EasyUpdate()
    {
        timer -= Host.Time.DeltaTime;
        if (timer > 0) return;
        if (!combatSequence)
        {
            ResetCombo();
            return;
        }
        HitTest();
        combatSequence = false;
        combatIndex = combatIndex < MeleeData.Count ? combatIndex + 1 : 1;
        SetUpStep();
    }

    private void SetUpStep()
    {
        var entry = MeleeData[Math.Clamp(combatIndex, 1, MeleeData.Count) - 1];
        timer = entry.clientVariables.totalTime;
        instance!.controllerAnimation?.PlayAnimation(entry.animationHash);
        currentMeleeProperty = entry;
    }

    private void ResetCombo()
    {
        var p = instance!;
        p.controllerUpdate?.RemoveUpdate(this);
        combatIndex = 1;
        combatSequence = false;
        p.controllerAttributes?.OnCombat(false);
        p.OnCombat = false;
        if (p.IsBlockButtonPressed) p.controllerDefense?.Defense();
        else if (!p.ResumeWalking())
        {
            if (!p.Grounded) p.simpleRigidbodyController?.ResetVelocityX();
            p.RestOrFall("J2", p.Grounded ? "Combat Complete" : "cb1");
        }
    }

    /// <summary>One blow: the box cast ahead, the bots it finds hurt, and the fighter nudged forward on a hit.</summary>
    public void HitTest()
    {
        var p = instance!;
        int facing = p.Facing;
        var from = (raycastObject ?? Transform).Position;
        _hits.Clear();
        hitInfos.Clear();
        PhysicsWorld.Of(Host).BoxCastAll(from, new Vector2(distanceToHitOpponent, BoxHeight), 0, new Vector2(facing, 0), meleeDistance, combatLayer, _hits);
        foreach (var hit in _hits)
            if (hit.Collider != null) hitInfos.Add(new RaycastData(true, hit.Point, hit.Collider.SceneObject.Tag, hit.Collider.SceneObject));
        if (hitInfos.Count == 0)
        {
            p.PlaySound(MissSound, 1);
            return;
        }
        p.PlaySound(HitSound, 0.35f + (float)KelvornMath.Random.NextDouble() * 0.3f);
        foreach (var info in hitInfos)
        {
            info.hitObject?.GetComponent<WalkerController>()?.OnOpponentHit(BlowDamage, Transform.Position);
            SceneServices.Find<EffectPooling>(Host)?.RequestRandomEffect(EffectType.Combat, info.atPosition.X, info.atPosition.Y, facing);
        }
        Transform.Position += new Vector2(Push * facing, 0);
    }
}
