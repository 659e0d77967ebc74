/*
 * Checks the mixer from two sides: as a table of named volumes, and as a factor in what a source
 * is heard at. The first test uses a mixer on its own and needs no frame. The second takes the
 * mixer of the host's audio system, routes a source through a child group and its parent, and
 * reads the computed gain without stepping.
 */
using Kelvorn.Engine.Audio;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ParametersKeepTheValuesSetAndRefuseUnknownNamesAndNonNumbers()
    {
        var mixer = new AudioMixer();
        mixer.AddGroup("RoomTheme");
        mixer.AddGroup("Ambience");

        Assert.True(mixer.GetFloat("RoomTheme", out float start));
        Assert.Equal(1f, start);

        Assert.True(mixer.SetFloat("RoomTheme", 0.2f * 0.7f));
        Assert.True(mixer.SetFloat("Ambience", 0.35f));
        Assert.True(mixer.GetFloat("RoomTheme", out float theme));
        Assert.Equal(0.14f, theme, 5);
        Assert.True(mixer.GetFloat("Ambience", out float ambience));
        Assert.Equal(0.35f, ambience);

        // Refused calls are expected to log, so the log is captured around them and released in
        // the finally block even when an assert fails.
        var lines = AudioSourceTests.CaptureLog(out var stop);
        try
        {
            Assert.False(mixer.SetFloat("Music", 1f));
            Assert.False(mixer.SetFloat("Ambience", float.NaN));
            Assert.False(mixer.GetFloat("Music", out _));
            // Reading the value again shows that the refused NaN left the earlier 0.35 in place.
            Assert.True(mixer.GetFloat("Ambience", out ambience));
            Assert.Equal(0.35f, ambience);
            Assert.Contains(AudioSourceTests.Snapshot(lines), l => l.Contains("no parameter 'Music'"));
        }
        finally { stop(); }

        // Clearing does not remove the parameter: it can still be read, and gives the 1 it had
        // when the group was added.
        Assert.True(mixer.ClearFloat("RoomTheme"));
        Assert.True(mixer.GetFloat("RoomTheme", out theme));
        Assert.Equal(1f, theme);
        Assert.Throws<InvalidOperationException>(() => mixer.AddGroup("Ambience"));
    }

    /// <summary>
    /// The third row multiplies all the way up: 0.5 * 0.4 * 0.5 = 0.1. A zero group or a mute
    /// silences the source whatever the other factors are.
    /// </summary>
    public static TheoryData<float, float, float, bool, float> Routes => new()
    {
        // source volume, group, parent group, mute, heard gain
        { 1f, 1f, 1f, false, 1f },
        { 0.5f, 0.4f, 1f, false, 0.2f },
        { 0.5f, 0.4f, 0.5f, false, 0.1f },
        { 1f, 0f, 1f, false, 0f },
        { 1f, 1f, 1f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void SourceIsHeardAtItsVolumeTimesItsGroups(float volume, float group, float parent, bool mute, float expected)
    {
        var mixer = AudioSystem.Of(_host).Mixer;
        var music = mixer.AddGroup("Music");
        var theme = mixer.AddGroup("RoomTheme", music);
        mixer.SetFloat("Music", parent);
        mixer.SetFloat("RoomTheme", group);

        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Volume = volume;
        source.Mute = mute;
        source.OutputGroup = theme;
        Assert.Equal(expected, source.OutputGain, 5);
    }
}
