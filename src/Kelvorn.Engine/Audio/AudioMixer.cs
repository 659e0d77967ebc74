using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Audio;

/// <summary>
/// Named float parameters and the groups that sources route to. A group's volume parameter is a
/// linear gain (1 = unchanged, 0 = silent), applied to every source routed to the group.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups[Master.Name] = Master;
    }

    public string Name { get; }

    /// <summary>The root group; groups without a parent hang under it.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyCollection<string> Parameters => _parameters.Keys;

    public IReadOnlyCollection<AudioMixerGroup> Groups => _groups.Values;

    /// <summary>Adds a parameter with its starting value; an existing one keeps its value.</summary>
    public void ExposeParameter(string name, float initialValue = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (!float.IsFinite(initialValue)) throw new ArgumentOutOfRangeException(nameof(initialValue));
        _parameters.TryAdd(name, initialValue);
    }

    /// <summary>A group whose gain is the parameter of the same name, created with value 1.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null) => AddGroup(name, name, parent);

    public AudioMixerGroup AddGroup(string name, string? volumeParameter, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A group needs a name.", nameof(name));
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        if (_groups.ContainsKey(name)) throw new InvalidOperationException($"Mixer '{Name}' already has a group '{name}'.");
        if (volumeParameter != null) ExposeParameter(volumeParameter);
        var group = new AudioMixerGroup(this, name, volumeParameter, parent ?? Master);
        _groups[name] = group;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter; false (and a log line) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name == null || !_parameters.ContainsKey(name))
        {
            Log.Write($"Mixer '{Name}' has no parameter '{name}'.");
            return false;
        }
        if (!float.IsFinite(value))
        {
            Log.Write($"Mixer '{Name}': '{name}' can not be set to {value}.");
            return false;
        }
        _parameters[name] = value < 0 ? 0 : value;
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>Puts a parameter back to 1.</summary>
    public bool ClearFloat(string name)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = 1f;
        return true;
    }
}
