/*
 * Switches the looping charge sound: the charge controller passes true when a charge starts and
 * false when it ends, and without a source nothing happens.
 */
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>The charge aura's looping sound.</summary>
public class SimpleControllerAudio : Behaviour
{
    public SimplePlayerController? instance;
    public AudioSource? auraSource;

    public void PlayAuraSound(bool on)
    {
        if (auraSource == null) return;
        if (on) auraSource.Play();
        else auraSource.Stop();
    }
}
