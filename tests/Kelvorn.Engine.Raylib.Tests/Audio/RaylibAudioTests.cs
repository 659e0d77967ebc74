/*
 * Tests the Raylib audio backend through the engine: loading sounds by key, playing them through
 * an AudioSource, releasing them and refusing damaged files. One AudioDeviceFixture opens the
 * device for the whole class, while each test gets its own EngineHost over a temporary content
 * folder with that shared backend installed. Tests move time with Step and StepFrames, so expected
 * positions follow from simulated seconds. The checks are written to hold with or without a sound
 * device.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Raylib.Audio;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Raylib.Tests.Audio;

/// <summary>The device is opened once for the class; on a machine without sound it is the silent fallback.</summary>
public sealed class AudioDeviceFixture : IDisposable
{
    public readonly List<string> OpenLog = new();
    public readonly RaylibAudioBackend Backend;

    public AudioDeviceFixture()
    {
        Action<string> add = OpenLog.Add;
        // Log.Line is static, so the handler is removed even when Open throws; otherwise it would
        // go on collecting lines from later tests.
        Log.Line += add;
        try { Backend = RaylibAudioBackend.Open(); }
        finally { Log.Line -= add; }
    }

    public void Dispose() => Backend.Dispose();
}

public class RaylibAudioTests : IClassFixture<AudioDeviceFixture>, IDisposable
{
    private readonly AudioDeviceFixture _device;
    private readonly string _root = Directory.CreateTempSubdirectory("kelvorn-raylib-audio-").FullName;
    private readonly EngineHost _host;
    private readonly AudioSystem _audio;

    /// <summary>
    /// xUnit builds a new instance for each test, so the files are written anew each time. The two
    /// broken ones differ: one begins with the Ogg signature, the other is three bytes long.
    /// </summary>
    public RaylibAudioTests(AudioDeviceFixture device)
    {
        _device = device;
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        WavFile.Write(ClipGenerator.Tone("beep", 660, 0.3f, Waveform.Square, 0.2f), Path.Combine(_root, "sounds", "beep.wav"));
        File.WriteAllBytes(Path.Combine(_root, "sounds", "broken.ogg"), "OggS not really"u8.ToArray());
        File.WriteAllBytes(Path.Combine(_root, "sounds", "broken.wav"), [1, 2, 3]);
        _host = new EngineHost(new EngineOptions { ContentRoot = _root });
        _audio = RaylibAudioBackend.Install(_host, device.Backend);
    }

    public void Dispose()
    {
        // The host goes before the folder it uses as content root. The shared backend is left to
        // the fixture.
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void OpeningTheDeviceEitherWorksOrSaysSoInOneLine()
    {
        if (_device.Backend.IsAudible) Assert.Empty(_device.OpenLog);
        else Assert.Single(_device.OpenLog, l => l.Contains("sound is silent"));
    }

    [Fact]
    public void GeneratedWavLoadsByKeyAndPlaysThroughASource()
    {
        var handle = _host.Assets.Load("sounds/beep.wav");
        // The load is finished by a step of the host, so the status is checked only after it.
        _host.Step(0.02f);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        var clip = handle.As<AudioClip>()!;
        Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
        Assert.Equal(0.3f, clip.Length, 3);

        var source = new SceneObject("speaker").AddComponent(new AudioSource { Clip = clip, Volume = 0.1f });
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        // Five steps of 0.05 s make 0.25 s, short of the 0.3 s clip, so the source and its
        // one-shot both still sound.
        _host.StepFrames(5, 0.05f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        Assert.Equal(1, source.OneShotsPlaying);

        // Two more steps reach 0.35 s, past the end of the clip.
        _host.StepFrames(2, 0.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);
        // A silent backend returns null and the comparison is false with false; an audible one
        // returns a voice, which is freed inside the expression.
        Assert.Equal(_device.Backend.IsAudible, _device.Backend.CreateVoice(clip) is { } v && Dispose(v));
    }

    [Fact]
    public void GeneratedClipPlaysWithoutAFile()
    {
        var noise = ClipGenerator.Noise("hiss", 0.2f, 0.05f);
        var source = new SceneObject("speaker").AddComponent(new AudioSource { Clip = noise, Loop = true, Pitch = 1.5f });
        source.Play();
        // 4 x 0.05 s at pitch 1.5 advances 0.3 s; the loop takes off the clip's 0.2 s, which
        // leaves 0.1 s.
        _host.StepFrames(4, 0.05f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 3);
        Assert.Equal(_device.Backend.IsAudible, noise.BackendHandle != null);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ReleasingAClipWhileItsOneShotSoundsIsSafe()
    {
        var handle = _host.Assets.Load("sounds/beep.wav");
        _host.Step(0.02f);
        var clip = handle.As<AudioClip>()!;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOneShot(clip, 0.1f);
        // The clip counts as disposed at once, although its one-shot has not ended.
        _host.Assets.Release(handle);
        Assert.True(clip.IsDisposed);
        _host.StepFrames(10, 0.05f);   // the one-shot ends and frees the last use
        Assert.Equal(0, source.OneShotsPlaying);
        source.PlayOneShot(clip);       // an unloaded clip is refused, not played
        Assert.Equal(0, source.OneShotsPlaying);
    }

    [Theory]
    [InlineData("sounds/broken.ogg")]
    [InlineData("sounds/broken.wav")]
    public void DamagedSoundFileFailsToLoadWithAReason(string key)
    {
        var handle = _host.Assets.Load(key);
        _host.Step(0.02f);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("could not be decoded", handle.Error);
    }

    [Fact]
    public void MasterVolumeIsKept()
    {
        _audio.MasterVolume = 0.3f;
        Assert.Equal(0.3f, AudioListener.Volume);
        // The volume is global through AudioListener, so it is put back for the tests that follow.
        _audio.MasterVolume = 1f;
    }

    [Fact]
    public void SilentBackendMakesNoVoices()
    {
        // Covers the silent path even on a machine that has a sound device.
        using var silent = RaylibAudioBackend.Silent();
        Assert.False(silent.IsAudible);
        Assert.Null(silent.CreateVoice(ClipGenerator.Tone("t", 440, 0.1f)));
    }

    /// <summary>
    /// Returns true so that it can stand as a condition after &amp;&amp;.
    /// </summary>
    private static bool Dispose(IAudioVoice voice)
    {
        voice.Dispose();
        return true;
    }
}
