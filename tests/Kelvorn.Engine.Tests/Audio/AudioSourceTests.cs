/*
 * Checks how an AudioSource keeps time and state through play, pause, loop, one-shots,
 * deactivation and destruction. Each test builds a source, usually through NewSource, and moves it
 * on by stepping the host, so positions follow from the sum of the deltas. Clips are silent and of
 * known length, which makes the moment they end exact. The log helpers at the bottom also serve
 * other test classes; whoever captures the log must call the returned stop action.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly AudioClip _oneSecond = ClipGenerator.Silence("one-second", 1f, 8000);
    private readonly AudioClip _quarter = ClipGenerator.Silence("quarter", 0.25f, 8000);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null clip means the one-second default, so a test that wants a source without a clip has
    /// to clear Clip afterwards.
    /// </summary>
    private AudioSource NewSource(AudioClip? clip = null, string name = "speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip ?? _oneSecond;
        return source;
    }

    [Fact]
    public void PlayedClipRunsOnTheUnscaledClockAndEnds()
    {
        var source = NewSource();
        _host.Time.TimeScale = 0.5f; // sound is not slowed by a slowed game
        source.Play();
        Assert.True(source.IsPlaying);

        // Three steps of 0.25 s give 0.75. On the scaled clock the position would be only 0.375.
        _host.StepFrames(3, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 3);

        // The fourth step reaches the full second, which ends the clip and puts its position back
        // to 0.
        _host.Step(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingClipWrapsAndPlaysUntilStopped()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        // 1.25 s of play on a one-second clip wraps once and leaves 0.25.
        _host.StepFrames(5, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        _host.Step(0.25f);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PitchChangesHowFastTheClipRuns()
    {
        var source = NewSource();
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 a 0.25 s step covers 0.5 s of the clip, so the second step finishes it.
        _host.Step(0.25f);
        Assert.Equal(0.5f, source.Time, 3);
        _host.Step(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PausedSourceKeepsItsPlace()
    {
        var source = NewSource();
        source.Play();
        _host.Step(0.25f);
        source.Pause();
        // These 2.5 s are longer than the whole clip, so any time leaking through the pause would
        // move or end it. A paused source still counts as playing.
        _host.StepFrames(10, 0.25f);
        Assert.True(source.IsPlaying && source.IsPaused);
        Assert.Equal(0.25f, source.Time, 3);
        source.UnPause();
        _host.Step(0.25f);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void OneShotsLayerOverTheClipAndEndOnTheirOwn()
    {
        var source = NewSource();
        source.Play();
        source.PlayOneShot(_quarter, 0.5f);
        source.PlayOneShot(_quarter);
        Assert.Equal(2, source.OneShotsPlaying);

        // Half the length of a quarter-second shot, so the third starts staggered. After the next
        // 0.125 s the first two have run 0.25 s and end, while the third is only halfway.
        _host.Step(0.125f);
        source.PlayOneShot(_quarter);
        Assert.Equal(3, source.OneShotsPlaying);

        _host.Step(0.125f);              // the first two end
        Assert.Equal(1, source.OneShotsPlaying);
        Assert.True(source.IsPlaying);   // one-shots do not touch the clip

        source.Stop();                   // stop ends one-shots too
        Assert.Equal(0, source.OneShotsPlaying);
    }

    [Fact]
    public void ChangingTheClipStopsItButNotTheOneShots()
    {
        var source = NewSource();
        source.Play();
        source.PlayOneShot(_quarter);
        // Assigning Clip ends the main sound at once, without a step. The one-shot has its own
        // clip and goes on.
        source.Clip = _quarter;
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.OneShotsPlaying);
    }

    [Fact]
    public void SwitchingTheObjectOffStopsItsSoundsAndRefusesPlay()
    {
        var lines = CaptureLog(out var stop);
        try
        {
            // The name is used only here, which lets the log check pick out this source's lines
            // from those of other tests.
            var source = NewSource(name: "switched-off-speaker");
            source.Loop = true;
            source.Play();
            source.PlayOneShot(_quarter);

            source.SceneObject.SetActive(false);
            Assert.False(source.IsPlaying);
            Assert.Equal(0, source.OneShotsPlaying);

            source.Play();
            source.PlayOneShot(_quarter);
            Assert.False(source.IsPlaying);
            Assert.Equal(0, source.OneShotsPlaying);
            // Two refused calls, one Play and one PlayOneShot, must leave one line each.
            Assert.Equal(2, Snapshot(lines).Count(l => l.Contains("switched-off-speaker") && l.Contains("inactive")));

            source.SceneObject.SetActive(true);
            Assert.False(source.IsPlaying); // switching on does not resume
            source.Play();
            Assert.True(source.IsPlaying);
        }
        finally { stop(); }
    }

    [Fact]
    public void PlayOnEnablePlaysEachTimeTheObjectComesOn()
    {
        var obj = new SceneObject("ambience");
        // Switched off before the component is added, so that adding it does not already count as
        // coming on and start the clip.
        obj.SetActive(false);
        var source = obj.AddComponent(new AudioSource { Clip = _oneSecond, Loop = true, PlayOnEnable = true });
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void DestroyedSourceLeavesTheSystem()
    {
        var source = NewSource();
        source.Play();
        var system = AudioSystem.Of(_host);
        Assert.Contains(source, system.Sources);
        SceneObject.Destroy(source.SceneObject);
        // The source is looked for again only after a step, which gives the destruction a frame to
        // take effect.
        _host.Step(0.02f);
        Assert.DoesNotContain(source, system.Sources);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayWithoutClipLogsAndDoesNothing()
    {
        var lines = CaptureLog(out var stop);
        try
        {
            var source = NewSource(name: "clipless-speaker");
            // NewSource would have filled in the default clip, so it is removed here by hand.
            source.Clip = null;
            source.Play();
            source.PlayOneShot(null);
            Assert.False(source.IsPlaying);
            Assert.Equal(0, source.OneShotsPlaying);
            Assert.Equal(2, Snapshot(lines).Count(l => l.Contains("clipless-speaker") && l.Contains("no clip")));
        }
        finally { stop(); }
    }

    /// <summary>
    /// A new source has volume 1, which is why the refused NaN row expects 1. The others clamp: 1.5
    /// to 1 and -1 to 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]  // refused: keeps the value it had
    [InlineData(0.3f, 0.3f)]
    public void VolumeStaysBetweenZeroAndOne(float set, float expected)
    {
        var source = NewSource();
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    /// <summary>The lines so far; other tests may log at the same time from their threads.</summary>
    internal static string[] Snapshot(List<string> lines)
    {
        // Takes the same lock as the capturing handler and returns a copy, so callers can search
        // it while other threads go on logging.
        lock (lines) return lines.ToArray();
    }

    /// <summary>
    /// Subscribes a handler to the shared log event and hands back the action that removes it. Call
    /// stop in a finally block, or the handler stays attached and keeps collecting lines from later
    /// tests.
    /// </summary>
    internal static List<string> CaptureLog(out Action stop)
    {
        var lines = new List<string>();
        // Kept in a variable because unsubscribing needs the same delegate that was added.
        Action<string> add = l => { lock (lines) lines.Add(l); };
        Log.Line += add;
        stop = () => Log.Line -= add;
        return lines;
    }
}
