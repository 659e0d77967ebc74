/*
 * Plays music, ambience and effects through three audio sources. Init restores the stored volumes,
 * preloads clips and switches channels on; after that SetMenuSound and ConfigureSound change the
 * loops through SetClip, while the PlaySound overloads end in PlayKey. A clip may arrive after the
 * call that asked for it, so _wanted records what each loop source awaits, and the load callbacks
 * check the channel flags again before playing. Switching a loop off keeps its clip, which lets
 * switching it on start the same clip.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Core.Sound;

/// <summary>
/// The game-wide sound player: a music loop, a map's ambience loop and one-shot effects, each with its
/// own on/off state and volume. Clips are asset keys, loaded once and kept.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public const string RoomThemeParameter = "RoomTheme";
    public const string AmbienceParameter = "Ambience";

    public AudioMixer? mainAudioMixer;
    public AudioSource? audioSourceLoop;
    public AudioSource? ambienceSource;
    public AudioSource? fxSource;
    public bool themeSoundEnabled;
    public bool ambienceSoundEnabled;
    public bool FxSoundEnabled;
    public float ThemeVolume = 0.2f;
    public float FxVolume = 0.35f;
    public float AmbienceVolume = 0.2f;
    public bool isPlayingMenuSound;

    // The clip each loop source should hold once its load completes.
    private readonly Dictionary<AudioSource, string> _wanted = new();

    /// <summary>
    /// Looked up on each access, so settings that appear later are picked up; without a
    /// StaticComponents instance the shared defaults answer.
    /// </summary>
    private LuaSoundSettings Settings => StaticComponents.instance?.Lua.SoundSettings ?? _fallbackSettings;
    private static readonly LuaSoundSettings _fallbackSettings = new();

    /// <summary>Reads the stored volumes, puts the menu theme in the music loop and switches on every channel with a volume.</summary>
    public void Init()
    {
        var prefs = Host.Preferences;
        ThemeVolume = prefs.GetFloat("generalVolume", 0.1f);
        AmbienceVolume = prefs.GetFloat("ambienceVolume", 0.2f);
        FxVolume = prefs.GetFloat("fxVolume", 0.35f);
        Preload();
        // The theme lands after the channels are switched on: it starts then, when music is on.
        if (audioSourceLoop != null) SetClip(audioSourceLoop, Settings.MenuSound, play: true);
        // A channel whose stored volume is 0 is not switched on here, and its source keeps the
        // volume it had.
        if (ThemeVolume > 0) { EnableGeneralSound(true); SetGeneralSoundVolume(ThemeVolume); }
        if (AmbienceVolume > 0) { EnableAmbience(true); SetAmbienceSoundVolume(AmbienceVolume); }
        if (FxVolume > 0) { EnableFX(true); SetFXSoundVolume(FxVolume); }
    }

    /// <summary>
    /// Requests the clips with no callback, so that PlayKey can later find them loaded and play
    /// without a delay. Map themes and ambience are not among them; they load when SetClip asks.
    /// </summary>
    private void Preload()
    {
        var s = Settings;
        foreach (var key in new[] { s.MenuSound, s.ButtonSound, s.DefaultGameplayTheme.Clip })
            if (!string.IsNullOrEmpty(key)) Host.Assets.Managed.GetOrLoad(key, null);
        foreach (var key in s.SoundDatabase.genericFX.Concat(s.SoundDatabase.punchSounds))
            if (!string.IsNullOrEmpty(key)) Host.Assets.Managed.GetOrLoad(key, null);
    }

    // ---- channels ----

    public void EnableGeneralSound(bool arg) => Switch(ref themeSoundEnabled, arg, audioSourceLoop);

    public void EnableAmbience(bool arg) => Switch(ref ambienceSoundEnabled, arg, ambienceSource);

    public void EnableFX(bool arg) => Switch(ref FxSoundEnabled, arg, fxSource);

    /// <summary>
    /// Returns when the state is unchanged, so enabling a running loop twice does not call Play
    /// again. The flag is set even without a source, because SetClip and PlayKey read it later.
    /// </summary>
    private void Switch(ref bool flag, bool arg, AudioSource? source)
    {
        if (flag == arg) return;
        flag = arg;
        if (source == null) return;
        if (!arg) source.Stop();
        else if (source.Clip != null && source.IsActiveAndEnabled) source.Play();
    }

    /// <summary>
    /// Changes the level, not the on/off flag. At 0, SetMenuSound and ConfigureTheme leave the
    /// current clip alone.
    /// </summary>
    public void SetGeneralSoundVolume(float volume)
    {
        ThemeVolume = volume;
        if (audioSourceLoop != null) audioSourceLoop.Volume = volume;
    }

    public void SetAmbienceSoundVolume(float volume)
    {
        AmbienceVolume = volume;
        if (ambienceSource != null) ambienceSource.Volume = volume;
    }

    public void SetFXSoundVolume(float volume)
    {
        FxVolume = volume;
        if (fxSource != null) fxSource.Volume = volume;
    }

    /// <summary>Master listener volume: full when true, silent when false.</summary>
    public void IsMuteSound(bool arg) => AudioSystem.Of(Host).MasterVolume = arg ? 1f : 0f;

    // ---- music and ambience ----

    public void SetMenuSound()
    {
        // The flag keeps repeated calls from restarting the menu theme; ConfigureTheme clears it.
        if (isPlayingMenuSound || ThemeVolume == 0 || audioSourceLoop == null) return;
        isPlayingMenuSound = true;
        audioSourceLoop.Stop();
        SetClip(audioSourceLoop, Settings.MenuSound, play: true);
        // Deactivating the object silences the ambience in the menu; SetAmbienceSound activates it
        // again for a map.
        if (ambienceSource != null && ambienceSource.SceneObject.ActiveSelf) ambienceSource.SceneObject.SetActive(false);
    }

    public void ConfigureSound(MapSound data)
    {
        var theme = Settings.UseMapGameplayTheme ? data.ThemeSound : Settings.DefaultGameplayTheme;
        ConfigureTheme(theme);
        SetAmbienceSound(data.AmbienceSound);
    }

    public void ConfigureTheme(AudioData data)
    {
        // Cleared before the early return, so the next SetMenuSound works even if no theme was
        // changed here.
        isPlayingMenuSound = false;
        // A theme already held or still loading is left alone, so two maps sharing a theme play it
        // without a break.
        if (audioSourceLoop == null || ThemeVolume == 0 || HoldsOrAwaits(audioSourceLoop, data.Clip)) return;
        audioSourceLoop.Stop();
        SetClip(audioSourceLoop, data.Clip, play: true);
        // The mixer gets the product of both volumes: a ThemeVolume of 0.2 and a clip volume of
        // 0.5 give 0.1.
        mainAudioMixer?.SetFloat(RoomThemeParameter, ThemeVolume * data.Volume);
    }

    public void SetAmbienceSound(AudioData data)
    {
        if (ambienceSource == null) return;
        if (!string.IsNullOrEmpty(data.Clip) && AmbienceVolume != 0)
        {
            // Must come before SetClip: a loaded clip may be set at once, and it plays only on an
            // active source.
            if (!ambienceSource.SceneObject.ActiveSelf) ambienceSource.SceneObject.SetActive(true);
            SetClip(ambienceSource, data.Clip, play: true);
            mainAudioMixer?.SetFloat(AmbienceParameter, data.Volume);
        }
        else if (ambienceSource.SceneObject.ActiveSelf)
        {
            ambienceSource.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// A pending request outranks the clip in the source, which is about to be replaced.
    /// </summary>
    private bool HoldsOrAwaits(AudioSource source, string key) =>
        _wanted.TryGetValue(source, out var wanted) ? wanted == key : source.Clip?.Key == key;

    /// <summary>Puts the clip in a loop source (at once when loaded, else when its load completes) and plays it when its channel is on.</summary>
    private void SetClip(AudioSource source, string key, bool play)
    {
        if (string.IsNullOrEmpty(key))
        {
            source.Clip = null;
            // Forgetting the pending key makes a load still under way drop its result instead of
            // filling the emptied source.
            _wanted.Remove(source);
            return;
        }
        // Recorded before the request because the callback may run at once and looks for this
        // entry.
        _wanted[source] = key;
        Host.Assets.Managed.GetOrLoad(key, asset =>
        {
            // Drops outdated loads: if A is requested and then B, A's completion finds B wanted
            // and leaves the source alone.
            if (source.IsDestroyed || !_wanted.TryGetValue(source, out var still) || still != key) return;
            // Removed even when the asset turns out not to be a clip, so HoldsOrAwaits goes back
            // to the clip the source really holds.
            _wanted.Remove(source);
            if (asset is not AudioClip clip)
            {
                Log.Write($"Sound '{key}' is not a clip.");
                return;
            }
            source.Clip = clip;
            if (play && ChannelOn(source) && source.IsActiveAndEnabled) source.Play();
        });
    }

    /// <summary>
    /// A source that is neither loop counts as the effects channel.
    /// </summary>
    private bool ChannelOn(AudioSource source) =>
        source == audioSourceLoop ? themeSoundEnabled : source == ambienceSource ? ambienceSoundEnabled : FxSoundEnabled;

    // ---- effects ----

    private void PlayKey(string? key, float scale)
    {
        if (!FxSoundEnabled || fxSource == null || string.IsNullOrEmpty(key)) return;
        var managed = Host.Assets.Managed;
        // A loaded clip plays within this call; the request below is for clips that are not ready
        // yet.
        if (managed.Get(key) is AudioClip loaded)
        {
            fxSource.PlayOneShot(loaded, scale);
            return;
        }
        managed.GetOrLoad(key, asset =>
        {
            // Effects may have been switched off, or the source destroyed, during the load, so
            // both are checked again.
            if (asset is AudioClip clip && FxSoundEnabled && fxSource is { IsDestroyed: false }) fxSource.PlayOneShot(clip, scale);
        });
    }

    public void PlaySound(string? sound) => PlayKey(sound, 1f);

    public void PlaySound(string? sound, float volume) => PlayKey(sound, volume);

    public void PlaySound(ISoundClip? soundClip)
    {
        if (soundClip == null) return;
        PlayKey(soundClip.AudioClip, soundClip.Volume);
    }

    /// <summary>A generic effect by position; a position outside the list logs and plays nothing.</summary>
    public void PlaySound(int index, float volume)
    {
        var list = Settings.SoundDatabase.GenericFX;
        if (index < 0 || index >= list.Count)
        {
            // Logged only while effects are on, since with them off nothing would have played
            // anyway.
            if (FxSoundEnabled) Log.Write($"No generic sound effect at {index} (there are {list.Count}).");
            return;
        }
        PlayKey(list[index], volume);
    }

    /// <summary>An effect heard from the follow camera: 1 − (d/10 + 0.1), not played below 0, capped at 1.</summary>
    public void PlaySound(ISoundClip? clip, Vector2 position)
    {
        if (!FxSoundEnabled || clip == null || string.IsNullOrEmpty(clip.AudioClip)) return;
        var camera = GameplayComponents.instance?.PlayerCamera;
        // Without a follow camera there is no listening point, so the effect is skipped rather
        // than played at full volume.
        if (camera == null) return;
        float scale = PositionalScale(Vector2.Distance(position, camera.GetPos()));
        if (scale < 0) return;
        PlayKey(clip.AudioClip, MathF.Min(scale, 1f));
    }

    /// <summary>
    /// Falls by 0.1 per unit of distance: 0.9 at 0, 0.5 at 4, about 0 at 9 and −0.1 at 10, which
    /// PlaySound skips.
    /// </summary>
    public static float PositionalScale(float distance) => 1f - (distance / 10f + 0.1f);

    public void PlayButtonSound() => PlayKey(Settings.ButtonSound, 1f);

    public void PlayButtonSound(float volume) => PlayKey(Settings.ButtonSound, volume);

    public void PlayRandomPunchSound() => PlayKey(GetRandomPunchSound(), 1f);

    public string? GetRandomPunchSound() => Settings.SoundDatabase.GetRandomPunchFX();

    /// <summary>
    /// Needs at least 24 entries in the generic effects; with fewer, PlaySound logs and stays
    /// silent.
    /// </summary>
    public void PlayTittleSound() => PlaySound(23, 1f);

    public void PlayTransformationSound() => PlaySound(1, 1f);
}
