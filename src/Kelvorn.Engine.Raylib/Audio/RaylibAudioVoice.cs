/*
 * Controls one playback of a clip through its own device alias, while the samples stay with the
 * sound handle. Construction adds to the handle's alias count and disposal gives that back, which
 * lets a released handle free its samples.
 */
using Kelvorn.Engine.Audio;
using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Audio;

/// <summary>One playing instance of a clip: a device alias of the clip's sound.</summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioBackend _backend;
    private readonly RaylibSoundHandle _handle;
    private readonly Sound _alias;
    private bool _disposed;

    public RaylibAudioVoice(RaylibAudioBackend backend, RaylibSoundHandle handle)
    {
        _backend = backend;
        _handle = handle;
        _alias = handle.AddAlias();
    }

    /// <summary>
    /// Once the voice is disposed or the backend has closed the device, every control call does
    /// nothing.
    /// </summary>
    private bool Live => !_disposed && _backend.IsAudible;

    public void Start() { if (Live) Raylib_cs.Raylib.PlaySound(_alias); }

    public void Stop() { if (Live) Raylib_cs.Raylib.StopSound(_alias); }

    public void Pause() { if (Live) Raylib_cs.Raylib.PauseSound(_alias); }

    public void Resume() { if (Live) Raylib_cs.Raylib.ResumeSound(_alias); }

    public void SetGain(float gain) { if (Live) Raylib_cs.Raylib.SetSoundVolume(_alias, gain); }

    public void SetPitch(float pitch) { if (Live) Raylib_cs.Raylib.SetSoundPitch(_alias, pitch); }

    public void Dispose()
    {
        // A second call must not lower the handle's count again.
        if (_disposed) return;
        if (_backend.IsAudible)
        {
            Raylib_cs.Raylib.StopSound(_alias);
            Raylib_cs.Raylib.UnloadSoundAlias(_alias);
        }
        _disposed = true;
        // Comes after the alias is unloaded, since this may free the samples it shares.
        _handle.RemoveAlias();
    }
}
