using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Fighter;

/// <summary>The sounds and sparks of melee blows, shared by the owner's and the proxies' combat controllers.</summary>
public static class MeleeFeedback
{
    public const int MissSound = 8;
    public const int HitSound = 9;
    public const int BlockedSound = 9;
    public const int GuardBrokenSound = 12;

    /// <summary>First combo entry with the hash; null for an unknown hash or no list.</summary>
    public static ComboProperty? Find(List<ComboProperty>? list, string? hash)
    {
        if (list == null || string.IsNullOrEmpty(hash)) return null;
        foreach (var e in list) if (e.hashCode == hash) return e;
        return null;
    }

    public static void PlayGeneric(int index) => SoundManager.Instance?.PlaySound(index, 1f);

    /// <summary>The entry's hit clip on the effect channel (the attacker's own client).</summary>
    public static void PlayHitClip(ComboProperty entry) => SoundManager.Instance?.PlaySound(entry.soundSettings.hitClip);

    /// <summary>The entry's hit clip heard from where the blow landed (another player's blow).</summary>
    public static void PlayHitClip(ComboProperty entry, Vector2 at) => SoundManager.Instance?.PlaySound(entry.soundSettings.hitClip, at);

    /// <summary>
    /// The blow's spark at a point, turned to the facing: the entry's own painted shape when it has one for
    /// a hit on a player, otherwise a spark of the shared effect pool.
    /// </summary>
    public static void HitEffect(ComboProperty entry, Vector2 at, int direction)
    {
        var settings = entry.GetDisposalSettings(TechniqueDisposalReason.PlayerCollider);
        if (settings?.shapeVisualPreset is { } visual && ShapeRendererManager.Instance is { } shapes)
        {
            var paint = settings.paintableSettings.Count > 0 ? settings.paintableSettings[0] : null;
            var rc = shapes.CreateRendererController(new ShapeRendererContainer(visual, paint, new List<int>()), at.X, at.Y, null);
            rc.Flip(direction);
            if (visual.AnimatorController.IsValid)
                rc.Host.Assets.Load(visual.AnimatorController, h =>
                {
                    if (rc.IsDestroyed) return;
                    rc.SetAnimator(h.Asset as AnimatorController);
                    rc.DisposeAfterOnePlay();
                });
            else rc.DisposeAfterOnePlay();
            return;
        }
        EffectPooling.Instance?.RequestRandomEffect(EffectType.Combat, at.X, at.Y, direction);
    }
}
