namespace Kelvorn.Game.Core.Sound;

/// <summary>Punch sounds and the generic effects addressed by position (clip keys).</summary>
[Serializable]
public class SoundDatabase
{
    public List<string> punchSounds = new();
    public List<string> genericFX = new();

    /// <summary>The generic effects, addressed by position.</summary>
    public List<string> GenericFX => genericFX;

    /// <summary>A uniformly random punch sound; nothing when the list is empty.</summary>
    public string? GetRandomPunchFX() =>
        punchSounds.Count == 0 ? null : punchSounds[KelvornMath.Random.Next(punchSounds.Count)];
}
