namespace Kelvorn.Game.Core.Sound;

/// <summary>A sound with its own volume, as technique and combat settings carry them.</summary>
public interface ISoundClip
{
    /// <summary>The clip's asset key.</summary>
    string AudioClip { get; }

    float Volume { get; }
}
