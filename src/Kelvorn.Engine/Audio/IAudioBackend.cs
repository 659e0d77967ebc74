namespace Kelvorn.Engine.Audio;

/// <summary>
/// Where sound is heard: the audio device, or nothing. The audio system keeps every source's state
/// (playing, time, looping) itself and only tells voices when to start, stop and how loud to be.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing is heard (headless hosts, machines without a sound device).</summary>
    bool IsAudible { get; }

    /// <summary>A voice that plays the clip, or null when the clip can not be heard.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Gain applied to everything, 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame after the sources were updated.</summary>
    void Update() { }
}

/// <summary>One playing instance of a clip on the backend.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays from the start.</summary>
    void Start();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Final gain, 0 to 1: source volume × scale × mixer group.</summary>
    void SetGain(float gain);

    /// <summary>Playback speed (1 = as recorded).</summary>
    void SetPitch(float pitch);
}
