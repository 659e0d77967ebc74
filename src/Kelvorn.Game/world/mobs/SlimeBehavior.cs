using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Techniques;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.World.Mobs;

/// <summary>The slime kind: a burst when its animation says so, a splat when it strikes, a sound when it falls.</summary>
public class SlimeBehavior : Behaviour, INetworkMob
{
    public MobRenderer? mobRenderer;
    public RobotMob? mob;
    public NetworkMobBehavior? networkMobBehavior;

    /// <summary>Effects shown so far (the strikes' splats and the bursts).</summary>
    public int EffectsShown { get; private set; }

    protected override void Awake() => mobRenderer = GetComponent<MobRenderer>();

    public void Configure(NetworkMobBehavior networkMobBehavior, BaseMob mobProperty)
    {
        this.networkMobBehavior = networkMobBehavior;
        mob = mobProperty as RobotMob;
        mobRenderer?.ShapeRendererController?.AlertObservers?.Register(MobArt.ExplosionAlert, PlayExplosion);
    }

    public void PlayExplosion() => SoundAndEffect(MobArt.ExplosionAlert);

    /// <summary>Seconds an effect's animation takes; its end disposes it, whether or not its clip says so.</summary>
    public const float EffectSeconds = 5 / Kelvorn.Game.Look.Art.LookArtGenerator.EffectFps;

    [NetMessage]
    public void MeleeDamage(Vector2 pos) => SoundAndEffect("MeleeHit");

    public void Death()
    {
        if (mob?.GetSoundByHash("Death") is { } clip) SoundManager.Instance?.PlaySound(clip, Transform.Position);
    }

    private void SoundAndEffect(string hash)
    {
        if (mob?.GetSoundByHash(hash) is { } clip) SoundManager.Instance?.PlaySound(clip, Transform.Position);
        if (mob?.GetEffectByHash(hash) is { } effect) PlayEffect(effect);
    }

    /// <summary>An effect beside the mob, turned with it when the setting says so; it goes when its animation ends.</summary>
    public ShapeRendererController? PlayEffect(MobEffectSetting setting)
    {
        var settings = SceneServices.Settings(Host);
        if (settings?.visualPresetDatabase.GetById(setting.visualPreset) is not { } visual) return null;
        int direction = networkMobBehavior?.Direction ?? 1;
        var offset = setting.offset;
        if (setting.useDirection) offset.X *= direction;
        var at = Transform.Position + offset;
        var effect = ShapeRendererManager.Ensure().CreateRendererController(
            new ShapeRendererContainer(visual, settings.paintPresetDatabase.GetById(setting.paintPreset), setting.colors), at.X, at.Y, null);
        effect.SetAnimator(TechniqueArt.Current.Controller(visual.animatorController));
        if (setting.useDirection && direction == -1) effect.Flip(-1);
        effect.DisposeOnAlert = true;
        EffectsShown++;
        effect.StartRoutine(DisposeAfter(effect)); // on the effect: it outlives a mob the server removes
        return effect;
    }

    private static System.Collections.IEnumerator DisposeAfter(ShapeRendererController effect)
    {
        yield return Kelvorn.Engine.Timing.Wait.Seconds(EffectSeconds);
        if (!effect.IsDestroyed) effect.AlertObservers?.OnAlert(ShapeRendererController.DisposeAlert);
    }
}
