using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;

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

    /// <summary>The trigger played last.</summary>
    public string CurrentAnimation { get; private set; } = DefaultIdle;

    /// <summary>"J1" or "J2", the airborne pose of a jump index (any index above 1 is the second pose).</summary>
    public static string AirbornePose(int jumpIndex) => AirbornePoses[jumpIndex <= 1 ? 0 : 1];

    public void Configure(int idle, int charge, int run)
    {
        idleAnimationId = idle;
        chargeAnimationId = charge;
        runAnimationId = run;
    }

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
        if (_instance is { AnimationsEnabled: false }) return;
        var rc = Renderers;
        if (rc == null) return;
        rc.SetAnimation(hash);
        var pose = FigurePose(hash);
        if (!ReferenceEquals(pose, hash)) rc.SetAnimation(pose);
    }

    public void PlayIdle() => SyncedAnimation(Resolve(AnimationType.idle, idleAnimationId, DefaultIdle));

    public void RunAnimation() => SyncedAnimation(Resolve(AnimationType.run, runAnimationId, DefaultRun));

    public void ChargeAnimation() => SyncedAnimation(Resolve(AnimationType.energy, chargeAnimationId, DefaultCharge));

    /// <summary>Plays the current animation again (after the animators were switched back on).</summary>
    public void ReUpdateAnimation() => Play(CurrentAnimation);

    private RendererController? Renderers => rendererController ??= _instance?.Configuration?.rendererController;

    private string Resolve(AnimationType type, int id, string fallback)
    {
        var hash = SceneServices.Find<GameplayDatabase>(Host)?.GetAnimation(type, id);
        return string.IsNullOrEmpty(hash) ? fallback : hash;
    }

    /// <summary>The generated figures carry one state per pose family; the fighter's triggers map onto them.</summary>
    private static string FigurePose(string hash) => hash switch
    {
        "J1" or "J2" or "Jump1" or "Jump2" => "jump",
        "F" or "DA2" => "fly",
        "A1" or "A2" or "A3" or "A4" => "melee",
        "DA1" => "hit",
        _ => hash,
    };
}
