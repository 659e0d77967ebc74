namespace Kelvorn.Engine.Audio;

/// <summary>
/// A sound known by key: its format and length and, for decoded or generated clips, its 16-bit PCM
/// frames. The audio backend keeps its own object in BackendHandle once the clip is uploaded.
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>A clip from interleaved 16-bit samples (frames × channels values).</summary>
    public AudioClip(string key, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive.");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        Key = key;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    /// <summary>A clip whose samples only the backend holds (decoded straight into the device), or none are kept (no device).</summary>
    public AudioClip(string key, int frameCount, int channels, int sampleRate, object? backendHandle)
    {
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive.");
        Key = key;
        FrameCount = frameCount;
        Channels = channels;
        SampleRate = sampleRate;
        BackendHandle = backendHandle;
    }

    public string Key { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Interleaved 16-bit samples; null when only the backend holds them.</summary>
    public short[]? Samples { get; }

    /// <summary>The audio backend's object for this clip, set when uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Called on dispose so the backend frees its object.</summary>
    public Action<AudioClip>? ReleaseBackend { get; set; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ReleaseBackend?.Invoke(this);
        BackendHandle = null;
    }

    public override string ToString() => $"{Key} {Length:0.###}s {Channels}ch {SampleRate}Hz";
}
