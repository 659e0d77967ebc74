namespace Kelvorn.Game.Core.Sound;

/// <summary>A music or ambience clip key with its mixer volume.</summary>
[Serializable]
public class AudioData
{
    public string clip = "";
    public float volume = 1f;

    public string Clip => clip;

    public float Volume => volume;
}
