namespace Kelvorn.Game.Core.Sound;

/// <summary>An audio clip key with its own volume.</summary>
[Serializable]
public class SoundClip : ISoundClip
{
    public string clip = "";
    public float volume = 1f;

    public string AudioClip => clip;

    public float Volume => volume;
}
