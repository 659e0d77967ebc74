using Kelvorn.Game.Core;

namespace Kelvorn.Game.Core.Sound;

/// <summary>A character's voice: clip keys grouped under text keys, picked by index or at random.</summary>
[Serializable]
public class CharacterSoundProperty
{
    public List<CharacterSound> Sounds = new();

    private List<string>? Group(string hash)
    {
        foreach (var entry in Sounds)
            if (entry.hash == hash) return entry.sounds;
        return null;
    }

    private static string? Pick(List<string> sounds) =>
        sounds.Count == 0 ? null : sounds[KelvornMath.Random.Next(sounds.Count)];

    /// <summary>A random clip of the first group under the key; nothing when no group has it.</summary>
    public string? GetRandomSound(string hash) => Group(hash) is { } sounds ? Pick(sounds) : null;

    /// <summary>The clip at the index of the key's group; nothing when the key or index is missing.</summary>
    public string? GetSound(string hash, int index) =>
        Group(hash) is { } sounds && index >= 0 && index < sounds.Count ? sounds[index] : null;

    /// <summary>The clip at the index, or a random clip of the same group when the index is past its end.</summary>
    public string? GetSoundOrRandom(string hash, int index)
    {
        if (Group(hash) is not { } sounds) return null;
        return index >= 0 && index < sounds.Count ? sounds[index] : Pick(sounds);
    }
}
