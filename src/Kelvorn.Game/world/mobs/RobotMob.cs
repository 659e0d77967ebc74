/*
 * Extends a mob definition with two lists searched by exact hash: the first match wins, and an
 * unknown hash gives null, which SlimeBehavior skips silently.
 */
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.World.Mobs;

/// <summary>A mob definition with its named sounds and effects.</summary>
[Serializable]
public class RobotMob : BaseMob
{
    public List<HashedSoundSetting> soundSettingsList = new();
    public List<MobEffectSetting> effectSettings = new();

    public SoundClip? GetSoundByHash(string hash) => soundSettingsList.Find(s => s.hash == hash)?.soundClip;

    public MobEffectSetting? GetEffectByHash(string hash) => effectSettings.Find(e => e.hash == hash);
}
