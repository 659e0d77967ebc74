using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.World.Mobs;

/// <summary>A mob's sound by name ("Explosion", "MeleeHit", "Death").</summary>
[Serializable]
public class HashedSoundSetting
{
    public string hash = "";
    public SoundClip soundClip = new();
}
