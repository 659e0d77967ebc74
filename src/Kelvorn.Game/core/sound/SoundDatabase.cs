namespace Kelvorn.Game.Core.Sound;

/// <summary>Punch sounds and the generic effects addressed by position (clip keys).</summary>
[Serializable]
public class SoundDatabase
{
    public List<string> punchSounds = new();
    public List<string> genericFX = new();
}
