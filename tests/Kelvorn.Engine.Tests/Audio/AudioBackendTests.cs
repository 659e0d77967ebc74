/*
 * Checks what AudioSystem tells a backend by handing it one that records every call instead of
 * making sound. The constructor passes the RecordingBackend to the system and adds the system to
 * the host, so source calls and host steps both end in counters and fields on the recorded voices.
 * Tests drive an AudioSource, step the host where time or a mixer change has to take effect, then
 * read the voices. Nothing here sleeps, because clip time comes only from the deltas given to the
 * host.
 */
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Audio;

/// <summary>What the audio system tells a backend's voices, seen through a backend that writes it down.</summary>
public class AudioBackendTests : IDisposable
{
    private sealed class Voice(AudioClip clip) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public int Starts, Stops, GainSets;
        /// <summary>
        /// Start at -1, which no test expects, so a value that was never sent cannot pass for a
        /// real gain or pitch.
        /// </summary>
        public float Gain = -1, Pitch = -1;
        public bool Paused, Disposed;

        public void Start() => Starts++;
        public void Stop() => Stops++;
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        /// <summary>
        /// Counts calls rather than changes, so sending the same gain again would still show up in
        /// GainSets.
        /// </summary>
        public void SetGain(float gain) { Gain = gain; GainSets++; }
        public void SetPitch(float pitch) => Pitch = pitch;
        public void Dispose() => Disposed = true;
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        public float Master = 1f;
        public int Updates;

        public bool IsAudible => true;
        /// <summary>
        /// Voices stay listed in creation order even after they are disposed, so a test can still
        /// inspect them afterwards.
        /// </summary>
        public IAudioVoice? CreateVoice(AudioClip clip) { var v = new Voice(clip); Voices.Add(v); return v; }
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update() => Updates++;
        public void Dispose() { }
    }

    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly RecordingBackend _backend = new();
    private readonly AudioSystem _audio;
    private readonly AudioClip _clip = ClipGenerator.Silence("clip", 1f, 8000);

    public AudioBackendTests()
    {
        _audio = new AudioSystem(_backend);
        _host.AddSystem(_audio);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MixerChangesReachThePlayingVoiceOnlyWhenTheGainChanges()
    {
        var group = _audio.Mixer.AddGroup("Ambience");
        var source = new SceneObject("ambience").AddComponent(new AudioSource { Clip = _clip, Volume = 0.5f, OutputGroup = group, Pitch = 1.5f });
        source.Play();
        var voice = Assert.Single(_backend.Voices);
        Assert.Equal((1, 0.5f, 1.5f), (voice.Starts, voice.Gain, voice.Pitch));

        // The mixer change is looked for after one step: 0.5 source volume times 0.4 group volume
        // gives 0.2.
        _audio.Mixer.SetFloat("Ambience", 0.4f);
        _host.Step(0.02f);
        Assert.Equal(0.2f, voice.Gain, 5);
        // Taken after the new gain has arrived, so five idle frames must leave the count alone.
        // The backend is still updated each frame: 1 + 5 = 6.
        int sets = voice.GainSets;
        _host.StepFrames(5, 0.02f);
        Assert.Equal(sets, voice.GainSets);
        Assert.Equal(6, _backend.Updates);
    }

    [Fact]
    public void ReplayReusesTheVoiceAndLoopRestartsIt()
    {
        var source = new SceneObject("music").AddComponent(new AudioSource { Clip = _clip, Loop = true });
        source.Play();
        source.Play();
        var voice = Assert.Single(_backend.Voices);
        Assert.Equal(2, voice.Starts);
        _host.StepFrames(3, 0.5f); // wraps once at 1 s
        Assert.Equal(3, voice.Starts);

        // Swapping the clip stops the old voice at once. Its disposal is checked only after the
        // next Play, which needs a second voice for the new clip.
        source.Clip = ClipGenerator.Silence("other", 0.5f, 8000);
        Assert.Equal(1, voice.Stops);
        source.Play();
        Assert.True(voice.Disposed);
        Assert.Equal(2, _backend.Voices.Count);
    }

    [Fact]
    public void OneShotVoicesTakeTheScaleAndAreFreedWhenDone()
    {
        var source = new SceneObject("fx").AddComponent(new AudioSource { Volume = 0.5f });
        var hit = ClipGenerator.Silence("hit", 0.1f, 8000);
        source.PlayOneShot(hit, 0.5f);
        // The first shot gives 0.5 * 0.5 = 0.25; this one would give 0.5 * 4 = 2 and is capped.
        source.PlayOneShot(hit, 4f);  // the heard gain never passes 1
        Assert.Equal([0.25f, 1f], _backend.Voices.Select(v => v.Gain));
        Assert.All(_backend.Voices, v => Assert.Equal(1, v.Starts));

        source.Pause();
        Assert.All(_backend.Voices, v => Assert.True(v.Paused));
        source.UnPause();
        // One step of 0.2 s outlasts the 0.1 s clip, so both shots finish in it once they are
        // unpaused.
        _host.Step(0.2f);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.All(_backend.Voices, v => Assert.True(v.Disposed));
    }

    [Fact]
    public void SwitchedOffSourceStopsItsVoice()
    {
        var source = new SceneObject("music").AddComponent(new AudioSource { Clip = _clip });
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.Equal(1, _backend.Voices[0].Stops);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void MasterVolumeReachesTheBackend(float set, float expected)
    {
        // No frame is stepped before the asserts, so the static setter has to reach both the
        // system and the backend immediately, already clamped to 0..1.
        AudioListener.Volume = set;
        Assert.Equal(expected, _audio.MasterVolume);
        Assert.Equal(expected, _backend.Master);
    }
}
