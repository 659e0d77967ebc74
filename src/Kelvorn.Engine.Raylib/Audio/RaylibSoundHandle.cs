using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Audio;

/// <summary>
/// A clip's decoded sound on the device. Voices play aliases of it that share its samples, so the
/// samples are freed only once the clip is released and the last alias is gone.
/// </summary>
internal sealed class RaylibSoundHandle
{
    private readonly RaylibAudioBackend _backend;
    private int _aliases;
    private bool _released;
    private bool _unloaded;

    public RaylibSoundHandle(RaylibAudioBackend backend, Sound sound)
    {
        _backend = backend;
        Sound = sound;
    }

    public Sound Sound { get; }

    public bool IsUsable => !_released && !_unloaded && _backend.IsAudible;

    public Sound AddAlias()
    {
        _aliases++;
        return Raylib_cs.Raylib.LoadSoundAlias(Sound);
    }

    public void RemoveAlias()
    {
        _aliases--;
        if (_aliases == 0 && _released) Unload();
    }

    /// <summary>The clip was disposed: unload now, or when the last voice is gone.</summary>
    public void Release()
    {
        _released = true;
        if (_aliases == 0) Unload();
    }

    private void Unload()
    {
        if (_unloaded) return;
        _unloaded = true;
        // Closing the device frees every sound; unloading after that would free twice.
        if (_backend.IsAudible) Raylib_cs.Raylib.UnloadSound(Sound);
    }
}
