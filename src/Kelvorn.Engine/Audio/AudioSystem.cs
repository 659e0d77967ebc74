using Kelvorn.Engine.Hosting;

namespace Kelvorn.Engine.Audio;

/// <summary>
/// The host's sound: its backend, the main mixer, the master volume and the enabled sources. At the
/// start of each frame it moves every source on by the unscaled frame time; at the end it hands the
/// sources' gains to the backend.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly EngineHost? _host;
    private float _masterVolume = 1f;

    public AudioSystem(IAudioBackend? backend = null, EngineHost? host = null)
    {
        Backend = backend ?? new SilentAudioBackend();
        _host = host;
    }

    /// <summary>The host's audio system; a silent one is added when the host has none.</summary>
    public static AudioSystem Of(EngineHost host)
    {
        var system = host.GetSystem<AudioSystem>();
        if (system != null) return system;
        system = new AudioSystem(null, host);
        host.AddSystem(system);
        return system;
    }

    public int Order => 100;

    public IAudioBackend Backend { get; }

    /// <summary>The mixer sources route to unless they name a group of another.</summary>
    public AudioMixer Mixer { get; } = new("Main");

    /// <summary>Gain on everything heard, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!float.IsFinite(value)) return;
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume) return;
            _masterVolume = v;
            Backend.SetMasterVolume(v);
        }
    }

    /// <summary>Enabled sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource source)
    {
        if (source.SystemSlot >= 0) return;
        source.SystemSlot = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int slot = source.SystemSlot;
        if (slot < 0 || slot >= _sources.Count || _sources[slot] != source) return;
        int last = _sources.Count - 1;
        _sources[slot] = _sources[last];
        _sources[slot].SystemSlot = slot;
        _sources.RemoveAt(last);
        source.SystemSlot = -1;
    }

    public void BeginFrame()
    {
        var host = _host ?? (EngineHost.HasCurrent ? EngineHost.Current : null);
        if (host == null) return;
        float dt = host.Time.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    public void EndFrame()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Push();
        Backend.Update();
    }

    public void Dispose() => Backend.Dispose();
}
