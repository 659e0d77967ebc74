using Kelvorn.Engine.Assets;

namespace Kelvorn.Engine.Audio;

/// <summary>File loaders for sound assets that need no audio device.</summary>
public static class AudioLoaders
{
    /// <summary>Lets a headless host load .wav files by key (the window host registers its own).</summary>
    public static void RegisterWav(AssetSystem assets)
        => assets.RegisterFileLoader(".wav", path => WavFile.Read(Path.GetFileNameWithoutExtension(path), path));
}
