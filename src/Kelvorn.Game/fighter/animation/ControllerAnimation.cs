using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Plays a fighter's animations: one trigger on every outfit animator, and for the owner the same
/// trigger sent to the proxies. The idle, charge and run animations are chosen by id through the
/// scene's animation table.
/// </summary>
public class ControllerAnimation : Behaviour
{
    public const string DefaultIdle = "idle";
    public const string DefaultRun = "run";
    public const string DefaultCharge = "charge";

    private static readonly string[] AirbornePoses = { "J1", "J2" };

    public BasePlayerInstance? _instance;
    public RendererController? rendererController;
    public int idleAnimationId = 1;
    public int chargeAnimationId = 1;
    public int runAnimationId = 1;

    /// <summary>The spawn's animation ids by kind.</summary>
    public readonly List<(AnimationType Type, int Id)> defaultAnimations = new();
    /// <summary>Kinds a transformation currently overrides.</summary>
    public readonly List<AnimationType> overridedAnimations = new();
    /// <summary>Names set by an override; empty means the kind's name from the scene's table.</summary>
    public string idleAnimation = "", energyAnimation = "", runAnimation = "";
    public Routine? OnTraining;
    /// <summary>The companion stand's figure, which plays the fighter's triggers too; null without a stand.</summary>
    public StandAnimationController? StandController;

    public const string TrainingHit = "CO6";
    public const float TrainingHitTime = 0.365f;

    /// <summary>The trigger played last, played or not (animations may be off).</summary>
    public string CurrentAnimation { get; private set; } = DefaultIdle;

    public string LastAnimation => CurrentAnimation;
    public string IdleAnimation => NameOf(AnimationType.idle);
    public string EnergyAnimation => NameOf(AnimationType.energy);
    public string RunAnimationName => NameOf(AnimationType.run);

    /// <summary>"J1" or "J2", the airborne pose of a jump index (any index above 1 is the second pose).</summary>
    public static string AirbornePose(int jumpIndex) => AirbornePoses[jumpIndex <= 1 ? 0 : 1];

    public void Configure(int idle, int charge, int run)
    {
        idleAnimationId = idle;
        chargeAnimationId = charge;
        runAnimationId = run;
        defaultAnimations.Clear();
        defaultAnimations.Add((AnimationType.idle, idle));
        defaultAnimations.Add((AnimationType.energy, charge));
        defaultAnimations.Add((AnimationType.run, run));
        idleAnimation = energyAnimation = runAnimation = "";
        overridedAnimations.Clear();
        CurrentAnimation = IdleAnimation;
    }

    /// <summary>The id the spawn gave a kind; 0 when it gave none.</summary>
    public int GetDefaultAnimation(AnimationType type)
    {
        foreach (var (t, id) in defaultAnimations) if (t == type) return id;
        return 0;
    }

    /// <summary>Back to the spawn's animation of a kind; an idling fighter takes the new idle at once.</summary>
    public void SetDefaultAnimation(AnimationType type) => SetName(type, Lookup(type, GetDefaultAnimation(type)));

    /// <summary>A transformation's animations: earlier overrides are undone first, then each listed kind takes its new name.</summary>
    public void OverrideAnimations(CharacterAnimatonSettings settings)
    {
        for (int i = overridedAnimations.Count - 1; i >= 0; i--)
        {
            SetDefaultAnimation(overridedAnimations[i]);
            overridedAnimations.RemoveAt(i);
        }
        foreach (var o in settings.animations)
        {
            SetName(o.type, Lookup(o.type, o.index));
            overridedAnimations.Add(o.type);
        }
    }

    /// <summary>A training hit: "CO6" until a short while after the last one, then idle.</summary>
    public void OnTrainingMelee()
    {
        SyncedAnimation(TrainingHit);
        StopRoutine(OnTraining);
        OnTraining = StartRoutine(StaticComponents.GenericTimer(TrainingHitTime, () =>
        {
            OnTraining = null;
            PlayIdle();
        }));
    }

    public void OnTrainingChakra() => ChargeAnimation();

    public void OnDisposeTraining()
    {
        if (CurrentAnimation != IdleAnimation) PlayIdle();
    }

    private void SetName(AnimationType type, string name)
    {
        switch (type)
        {
            case AnimationType.idle:
                if (CurrentAnimation == IdleAnimation || (Database?.IsAnimationCategory(AnimationType.idle, CurrentAnimation) ?? false)) CurrentAnimation = name;
                idleAnimation = name;
                break;
            case AnimationType.energy: energyAnimation = name; break;
            case AnimationType.run: runAnimation = name; break;
        }
    }

    private string NameOf(AnimationType type)
    {
        string set = type switch { AnimationType.idle => idleAnimation, AnimationType.energy => energyAnimation, _ => runAnimation };
        if (set.Length > 0) return set;
        return type switch
        {
            AnimationType.idle => Resolve(type, idleAnimationId, DefaultIdle),
            AnimationType.energy => Resolve(type, chargeAnimationId, DefaultCharge),
            _ => Resolve(type, runAnimationId, DefaultRun),
        };
    }

    private string Lookup(AnimationType type, int id) => Resolve(type, id, type switch
    {
        AnimationType.idle => DefaultIdle,
        AnimationType.energy => DefaultCharge,
        _ => DefaultRun,
    });

    private GameplayDatabase? Database => SceneServices.Find<GameplayDatabase>(Host);

    /// <summary>Plays the trigger here and, on the owner's connected fighter, on the proxies.</summary>
    public void SyncedAnimation(string hash)
    {
        Play(hash);
        var p = _instance;
        if (p != null && p.IsNetworkClient && p.IsConnected) p.NetworkPlayer!.SynchronizeAnimation(hash);
    }

    /// <summary>Plays the trigger on this copy only (a proxy playing what its owner sent).</summary>
    public void Play(string hash)
    {
        if (string.IsNullOrEmpty(hash)) return;
        CurrentAnimation = hash;
        ClearComponents();
        TriggerAnimationEffects(hash);
        if (_instance is { AnimationsEnabled: false }) return;
        StandController?.SetAnimation(hash);
        var rc = Renderers;
        if (rc == null) return;
        rc.SetAnimation(hash);
        var pose = FigurePose(hash);
        if (!ReferenceEquals(pose, hash)) rc.SetAnimation(pose);
    }

    /// <summary>Effect pieces that play with the named animations; set by the outfit build.</summary>
    public List<(List<string> Animations, CustomRendererObject Renderer)> AnimationEffects = new();
    /// <summary>The effect pieces spawned for the current animation.</summary>
    public readonly List<OutfitComponent> components = new();
    public readonly List<OutfitComponent> animationComponents = new();
    /// <summary>Where spawned effect pieces hang; the fighter's renderers by default.</summary>
    public Transform? parent;
    /// <summary>Effect index of the technique animations' effect triggers.</summary>
    public int index;

    public void Configure(List<(List<string> Animations, CustomRendererObject Renderer)> data) => AnimationEffects = data;

    /// <summary>Plays with an effect index (technique animations).</summary>
    public void UpdateAnimation(string animation, int effectIndex)
    {
        index = effectIndex;
        Play(animation);
    }

    /// <summary>One pooled piece for every effect entry that lists the animation, each triggered "{animation}_{index}".</summary>
    public void TriggerAnimationEffects(string animation)
    {
        if (AnimationEffects.Count == 0) return;
        foreach (var (names, renderer) in AnimationEffects)
        {
            if (!names.Contains(animation)) continue;
            var piece = SpawnEffectPiece(renderer);
            piece?.CreateHandle(renderer.AssetReferenceAnimator, true, null);
        }
        UpdateCustomAnimations();
    }

    public void UpdateCustomAnimations()
    {
        string trigger = string.Format("{0}_{1}", CurrentAnimation, index);
        foreach (var c in components) c.animator?.SetTrigger(trigger);
    }

    /// <summary>A combo step's effect pieces; their animators start once loaded.</summary>
    public void TriggerMeleeEffects(List<Kelvorn.Game.Look.Effects.CustomEffectProperty> effects)
    {
        foreach (var effect in effects)
        {
            var piece = SpawnEffectPiece(effect);
            piece?.CreateHandle(effect.AssetReferenceAnimator, false, () => piece.EnableAnimator(true));
        }
    }

    private OutfitComponent? SpawnEffectPiece(IRendererProperty renderer)
    {
        var pool = SceneServices.Find<OutfitPooling>(Host);
        if (pool == null) return null;
        var patterns = SpritePainter.CreatePatterns(renderer);
        var piece = pool.Get(1);
        piece.SetParent(parent ?? _instance?.ControllerTransform?.RendererObject ?? Transform);
        piece.Transform.LocalScale = System.Numerics.Vector2.One;
        piece.Configure(patterns, 1);
        piece.EnableRenderer(true);
        piece.SetBaseAlpha();
        components.Add(piece);
        return piece;
    }

    /// <summary>The spawned effect pieces go back to the pool.</summary>
    public void ClearComponents()
    {
        if (components.Count == 0 && animationComponents.Count == 0) return;
        var pool = SceneServices.Find<OutfitPooling>(Host);
        if (pool == null) return;
        for (int i = components.Count - 1; i >= 0; i--) pool.Disable(components[i]);
        components.Clear();
        for (int i = animationComponents.Count - 1; i >= 0; i--) pool.Disable(animationComponents[i]);
        animationComponents.Clear();
    }

    public void Dispose() => ClearComponents();

    public void PlayIdle() => SyncedAnimation(IdleAnimation);

    public void RunAnimation() => SyncedAnimation(RunAnimationName);

    public void ChargeAnimation() => SyncedAnimation(EnergyAnimation);

    /// <summary>Plays the current animation again (after the animators were switched back on).</summary>
    public void ReUpdateAnimation()
    {
        Play(CurrentAnimation);
        if (onAnimationEffects.Count > 0) UpdateCustomAnimations();
    }

    /// <summary>Shape effects that play on named animations, each under the identification of whoever registered it.</summary>
    public readonly List<(List<string> Animations, ShapeFragmentEffect Effect, int Identification)> onAnimationEffects = new();

    /// <summary>Registers every on-animation effect of every fragment of a shape under an identification.</summary>
    public void ConfigureCustomEffects(Shape shape, int identification)
    {
        foreach (var fragment in shape.fragmentData)
            foreach (var e in fragment.onAnimationEffects) onAnimationEffects.Add((e.animations, e.effect, identification));
    }

    /// <summary>Forgets every effect registered under the identification.</summary>
    public void DisposeCustomEffects(int identification) => onAnimationEffects.RemoveAll(e => e.Identification == identification);

    private RendererController? Renderers => rendererController ??= _instance?.Configuration?.rendererController;

    private string Resolve(AnimationType type, int id, string fallback)
    {
        var hash = Database?.GetAnimation(type, id);
        return string.IsNullOrEmpty(hash) ? fallback : hash;
    }

    /// <summary>The generated figures carry one state per pose family; the fighter's triggers map onto them.</summary>
    private static string FigurePose(string hash) => hash switch
    {
        "J1" or "J2" or "Jump1" or "Jump2" => "jump",
        "F" or "DA2" => "fly",
        "A1" or "A2" or "A3" or "A4" => "melee",
        "B2" => "block",
        // "DA1" is the first hit reaction (and the reverse dash, a stagger backwards): the hit pose.
        "DA1" => "hit",
        "DA" => "dash",
        "D" => "death",
        _ => hash,
    };
}
