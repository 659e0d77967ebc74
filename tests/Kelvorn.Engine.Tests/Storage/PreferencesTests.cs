/*
 * Exercises Preferences against real files: typed round trips, writes driven by the engine host,
 * leftovers of an interrupted save, and damaged content. Tests reopen the same path to see what
 * reached the disk, since a second instance has to load its values from the file.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;

namespace Kelvorn.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the random name gives each case its own
    /// directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // The directory may not exist if a test ended before anything was saved.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFileWithTheirKinds()
    {
        var p = Preferences.Open(FilePath);
        p.SetBool("showDamage", false);
        p.SetInt("slot", 3);
        p.SetFloat("generalVolume", 0.1f);
        p.SetString("outfit", "{\"a\":[1,2]}\n\"quoted\" ünïcode");
        p.Save();

        var q = Preferences.Open(FilePath);
        // The default is the opposite of the stored value, so falling back to it would fail the
        // check.
        Assert.False(q.GetBool("showDamage", true));
        Assert.Equal(3, q.GetInt("slot"));
        Assert.Equal(0.1f, q.GetFloat("generalVolume"));
        Assert.Equal("{\"a\":[1,2]}\n\"quoted\" ünïcode", q.GetString("outfit"));
        // another kind, or a missing key, reads as the default
        Assert.Equal(7, q.GetInt("generalVolume", 7));
        Assert.True(q.GetBool("missing", true));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void ChangesAreWrittenAtTheEndOfTheFrameAndOnShutdown()
    {
        var prefs = Preferences.Open(FilePath);
        using (var host = new EngineHost(new EngineOptions { Preferences = prefs }))
        {
            prefs.SetInt("a", 1);
            // Setting a value does not touch the disk; the host's step writes it.
            Assert.False(File.Exists(FilePath));
            host.Step(0.02f);
            Assert.Equal(1, Preferences.Open(FilePath).GetInt("a"));
            // No step follows this change, so the write has to come from disposing the host.
            prefs.SetInt("a", 2);
        }
        Assert.Equal(2, Preferences.Open(FilePath).GetInt("a"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousFileWhole()
    {
        var p = Preferences.Open(FilePath);
        p.SetString("k", "old");
        p.Save();
        // A crash mid-write leaves at most a partial temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{ \"k\": { \"str");
        Assert.Equal("old", Preferences.Open(FilePath).GetString("k"));

        // The partial temporary file is still there, and saving must succeed in spite of it.
        p.SetString("k", "new");
        p.Save();
        Assert.Equal("new", Preferences.Open(FilePath).GetString("k"));
    }

    /// <summary>
    /// The cases cover text that does not parse, a bare number where an object is expected, text
    /// under the "int" kind, and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"int\": \"five\"}}")]
    [InlineData("[1,2,3]")]
    public void ADamagedFileIsMovedAsideAndDefaultsAreUsed(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();
        // The lock keeps the list intact if lines are logged from several threads.
        void Listen(string l) { lock (lines) lines.Add(l); }
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion throws.
        Log.Line += Listen;
        try
        {
            var p = Preferences.Open(FilePath);
            Assert.Equal(9, p.GetInt("k", 9));
        }
        finally { Log.Line -= Listen; }
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(lines, l => l.Contains(FilePath) && l.Contains("damaged"));
    }
}
