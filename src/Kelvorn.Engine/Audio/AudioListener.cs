namespace Kelvorn.Engine.Audio;

/// <summary>The current host's master volume, for code that has no host at hand.</summary>
public static class AudioListener
{
    /// <summary>Gain on everything heard, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(EngineHost.Current).MasterVolume;
        set => AudioSystem.Of(EngineHost.Current).MasterVolume = value;
    }
}
