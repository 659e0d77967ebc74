namespace Kelvorn.Engine.Audio;

/// <summary>A channel of a mixer that sources route to; its gain is a mixer parameter times its parent's gain.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The parameter that sets this group's gain; null for a group at unity gain.</summary>
    public string? VolumeParameter { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's gain times its parents', 0 or more.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g != null; g = g.Parent)
                if (g.VolumeParameter != null && g.Mixer.GetFloat(g.VolumeParameter, out float v)) gain *= v;
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
