using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Audio;
using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Audio;

/// <summary>
/// Sound through the Raylib audio device. When the device can not be opened (a machine without sound)
/// it stays silent: clips still load (their length is known), sources keep their state, nothing is heard.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private bool _deviceOpen;

    private RaylibAudioBackend(bool deviceOpen) => _deviceOpen = deviceOpen;

    /// <summary>Opens the default device; falls back to silence with one log line when there is none.</summary>
    public static RaylibAudioBackend Open()
    {
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend(true);
            Log.Write("No sound device could be opened; sound is silent.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Write($"The sound library could not be loaded ({ex.Message}); sound is silent.");
        }
        return new RaylibAudioBackend(false);
    }

    /// <summary>A backend that never opens the device.</summary>
    public static RaylibAudioBackend Silent() => new(false);

    /// <summary>
    /// Puts sound on the host: an audio system on this backend, and loaders for .wav and .ogg files.
    /// Call before any source plays; a host that already has an audio system is refused.
    /// </summary>
    public static AudioSystem Install(EngineHost host, RaylibAudioBackend? backend = null)
    {
        if (host.GetSystem<AudioSystem>() != null)
            throw new InvalidOperationException("The host already has an audio system; install sound before any source plays.");
        backend ??= Open();
        var system = new AudioSystem(backend, host);
        host.AddSystem(system);
        backend.RegisterLoaders(host.Assets);
        return system;
    }

    public bool IsAudible => _deviceOpen;

    public void RegisterLoaders(AssetSystem assets)
    {
        assets.RegisterFileLoader(".wav", LoadClip);
        assets.RegisterFileLoader(".ogg", LoadClip);
    }

    /// <summary>Decodes a sound file; with a device, straight into a device sound, else only its format is kept.</summary>
    public AudioClip LoadClip(string path)
    {
        string key = Path.GetFileNameWithoutExtension(path);
        var wave = Raylib_cs.Raylib.LoadWave(path);
        try
        {
            if (!Raylib_cs.Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
                throw new InvalidDataException($"'{Path.GetFileName(path)}' could not be decoded as sound.");
            if (wave.SampleSize != 16 || wave.Channels > 2)
                Raylib_cs.Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)Math.Min(wave.Channels, 2u));
            int frames = (int)wave.SampleCount;
            int channels = (int)wave.Channels;
            int rate = (int)wave.SampleRate;
            if (!_deviceOpen) return new AudioClip(key, frames, channels, rate, null);
            var handle = new RaylibSoundHandle(this, Raylib_cs.Raylib.LoadSoundFromWave(wave));
            return new AudioClip(key, frames, channels, rate, handle) { ReleaseBackend = c => handle.Release() };
        }
        finally
        {
            if (wave.Data != null) Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!_deviceOpen || clip.IsDisposed) return null;
        var handle = clip.BackendHandle as RaylibSoundHandle ?? Upload(clip);
        return handle is { IsUsable: true } ? new RaylibAudioVoice(this, handle) : null;
    }

    /// <summary>A generated clip's samples become a device sound the first time it plays.</summary>
    private RaylibSoundHandle? Upload(AudioClip clip)
    {
        if (clip.Samples is not { Length: > 0 } samples) return null;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The device copies the samples, so the managed array need not stay pinned.
            var handle = new RaylibSoundHandle(this, Raylib_cs.Raylib.LoadSoundFromWave(wave));
            clip.BackendHandle = handle;
            clip.ReleaseBackend = _ => handle.Release();
            return handle;
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (_deviceOpen) Raylib_cs.Raylib.SetMasterVolume(volume);
    }

    /// <summary>Closes the device; sounds still loaded are freed with it.</summary>
    public void Dispose()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
