using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Match;

/// <summary>
/// The looping hum of a charging fighter: an object of the gameplay scene, off until a charge switches it
/// on, playing on the effects channel while it is on.
/// </summary>
public static class AuraSound
{
    public const string ClipKey = "sounds/aura_loop";
    public const float Volume = 0.35f;

    private static AudioClip? s_clip;

    /// <summary>The hum: a low pulsing tone a second long, which loops without a seam.</summary>
    private static AudioClip Clip => s_clip ??= ClipGenerator.Tone(ClipKey, 98f, 1f, Waveform.Triangle, 0.3f);

    public static SceneObject Build(SceneObject parent)
    {
        var obj = new SceneObject("Aura Sound", host: parent.Host);
        obj.Transform.SetParent(parent.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Loop = true;
        source.Volume = Volume;
        source.PlayOnEnable = true;
        source.OutputGroup = SoundManager.Instance?.fxSource?.OutputGroup;
        obj.SetActive(false);
        return obj;
    }
}
