/*
 * Runs the sound manager in a real host, with generated clips registered under the keys its
 * settings name. The constructor fills the settings and registers clips and holder template; each
 * test then calls Start, which stores the music volume, creates the holder and steps a few frames.
 * The tests follow two paths: the looping theme and ambience sources, read through clip, play time
 * and mixer values, and the one-shot effects, read through the number playing on the effects
 * source.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Core;

public sealed class SoundManagerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Lua _lua = new();

    /// <summary>
    /// The settings are filled before the clips are generated from them, and the holder template
    /// comes last, before anything asks for the holder. The map theme and wind are registered by
    /// hand because these settings do not name them.
    /// </summary>
    public SoundManagerTests()
    {
        var s = _lua.soundSettings;
        s.menuSound = "sounds/menu";
        s.buttonSound = "sounds/button";
        s.defaultGameplayTheme = new AudioData { clip = "sounds/match", volume = 0.5f };
        s.soundDatabase.punchSounds.AddRange(["sounds/p1", "sounds/p2"]);
        for (int i = 0; i < 30; i++) s.soundDatabase.genericFX.Add($"sounds/fx{i}");
        GeneratedSounds.Register(_host.Assets, _lua);
        _host.Assets.RegisterAsset("sounds/map_theme", () => ClipGenerator.Tone("sounds/map_theme", 300, 1));
        _host.Assets.RegisterAsset("sounds/wind", () => ClipGenerator.Noise("sounds/wind", 1));
        HolderTemplate.Register(_host, _lua);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The volume must be stored before the holder is first asked for, because the manager takes
    /// its starting volumes from the preferences. The frames after that let its components start.
    /// </summary>
    private SoundManager Start(float music = 0.1f)
    {
        _host.Preferences.SetFloat("generalVolume", music);
        var sound = StaticComponents.Instance!.SoundManager!;
        _host.StepFrames(3);
        return sound;
    }

    [Fact]
    public void StartsWithTheStoredVolumesAndTheMenuTheme()
    {
        // Only the effects and music volumes are stored here, so the expected 0.2 for ambience is
        // the value used when nothing is stored.
        _host.Preferences.SetFloat("fxVolume", 0.5f);
        var sound = Start();
        Assert.Equal((0.1f, 0.2f, 0.5f), (sound.ThemeVolume, sound.AmbienceVolume, sound.FxVolume));
        Assert.True(sound.themeSoundEnabled && sound.ambienceSoundEnabled && sound.FxSoundEnabled);
        Assert.Equal("sounds/menu", sound.audioSourceLoop!.Clip?.Key);
        Assert.False(sound.isPlayingMenuSound); // so the first SetMenuSound restarts it
        sound.SetMenuSound();
        _host.Step(1f / 60);
        Assert.True(sound.isPlayingMenuSound);
        Assert.True(sound.audioSourceLoop.IsPlaying);
    }

    [Fact]
    public void WithMusicStoredAtZeroTheLoopStaysOffAndUnchanged()
    {
        // The menu clip is still assigned at zero volume, but the loop does not play. Both later
        // requests leave the clip as it was, so the match theme never replaces it.
        var sound = Start(music: 0);
        Assert.False(sound.themeSoundEnabled);
        sound.SetMenuSound();
        sound.ConfigureTheme(new AudioData { clip = "sounds/match", volume = 1 });
        _host.StepFrames(2);
        Assert.Equal("sounds/menu", sound.audioSourceLoop!.Clip?.Key);
        Assert.False(sound.audioSourceLoop.IsPlaying);
    }

    [Fact]
    public void TheSameThemeIsNotRestartedButTheMenuFlagClears()
    {
        var sound = Start();
        var map = new MapSound { themeSound = new AudioData { clip = "sounds/map_theme", volume = 0.5f }, ambienceSound = new AudioData() };
        // Makes ConfigureSound take the theme from the map instead of the default gameplay theme
        // set in the constructor.
        _lua.soundSettings.useMapGameplayTheme = true;
        sound.SetMenuSound();
        sound.ConfigureSound(map);
        _host.StepFrames(2);
        var loop = sound.audioSourceLoop!;
        Assert.Equal("sounds/map_theme", loop.Clip?.Key);
        sound.mainAudioMixer!.GetFloat(SoundManager.RoomThemeParameter, out var theme);
        // The mixer gets the player's music volume times the clip's own: 0.1 * 0.5 = 0.05.
        Assert.Equal(0.1f * 0.5f, theme, 5);
        Assert.False(sound.ambienceSource!.SceneObject.ActiveSelf); // no ambience clip: switched off

        _host.StepFrames(30);
        float played = loop.Time;
        // Set by hand, so that the flag being false afterwards can only come from ConfigureTheme,
        // although the clip is the one already playing.
        sound.isPlayingMenuSound = true;
        sound.ConfigureTheme(map.ThemeSound);
        _host.Step(1f / 60);
        Assert.False(sound.isPlayingMenuSound);
        Assert.True(loop.Time > played); // kept playing, no restart

        sound.SetAmbienceSound(new AudioData { clip = "sounds/wind", volume = 0.7f });
        _host.StepFrames(2);
        Assert.True(sound.ambienceSource.SceneObject.ActiveSelf);
        Assert.True(sound.ambienceSource.IsPlaying);
        sound.mainAudioMixer.GetFloat(SoundManager.AmbienceParameter, out var amb);
        // The mixer value here is the clip's own 0.7, not scaled by the ambience volume of 0.2.
        Assert.Equal(0.7f, amb, 5);
    }

    /// <summary>
    /// The scale falls by 0.1 per unit from 0.9: at 4 units 0.9 - 0.4 = 0.5, and at 9.5 units 0.9 -
    /// 0.95 = -0.05. It reaches zero at 9 and is not clamped, so callers must expect negative
    /// values.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(4f, 0.5f)]
    [InlineData(9.5f, -0.05f)]
    public void PositionalEffectsFadeWithDistanceFromTheCamera(float distance, float scale)
    {
        Assert.Equal(scale, SoundManager.PositionalScale(distance), 4);
    }

    [Fact]
    public void EffectsPlayOnlyWhileTheirChannelIsOnAndStayInRange()
    {
        var sound = Start();
        var fx = sound.fxSource!;
        sound.PlayButtonSound();
        sound.PlaySound(3, 1f);
        sound.PlayRandomPunchSound();
        // Button, indexed effect and punch share one source and overlap, so each call adds one.
        Assert.Equal(3, fx.OneShotsPlaying);

        var cameraObj = new SceneObject("camera");
        var camera = cameraObj.AddComponent<PlayerCamera>();
        // Positional effects measure distance from the player camera, which is reached through the
        // gameplay components, so both must exist before the next calls.
        cameraObj.AddComponent<GameplayComponents>().playerCamera = camera;
        sound.PlaySound(new SoundClip { clip = "sounds/fx1" }, new Vector2(9.5f, 0)); // beyond hearing
        sound.PlaySound(new SoundClip { clip = "sounds/fx1" }, new Vector2(4f, 0));
        // Only the sound at 4 units (scale 0.5) is added to the three; the one at 9.5 has a
        // negative scale and is dropped.
        Assert.Equal(4, fx.OneShotsPlaying);

        sound.PlaySound(99, 1f);   // no such effect: logged, nothing plays
        sound.PlaySound(-1, 1f);
        Assert.Equal(4, fx.OneShotsPlaying);

        sound.EnableFX(false);
        sound.PlayButtonSound();
        sound.PlayTittleSound();
        sound.PlaySound("sounds/fx2");
        Assert.Equal(0, fx.OneShotsPlaying); // stopping the channel stops what plays too
    }
}
