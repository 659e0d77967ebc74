namespace Kelvorn.Engine.Audio;

/// <summary>The backend of headless hosts and machines without sound: sources keep their state, nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    public IAudioVoice? CreateVoice(AudioClip clip) => null;

    public void SetMasterVolume(float volume) { }

    public void Dispose() { }
}
