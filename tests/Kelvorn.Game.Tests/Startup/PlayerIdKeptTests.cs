/*
 * Signs in over a preferences file, cuts that file short, and signs in again from the same path.
 * The reopened preferences must yield the same player id, with the damaged file kept beside them
 * under another name. Both steps share one temporary folder.
 */
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core.Startup;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The install's player id outlives a damaged preferences file, as the desktop opens it.</summary>
public sealed class PlayerIdKeptTests
{
    [Fact]
    public void ADamagedPreferencesFileIsMovedAsideAndThePlayerSignsInAsBefore()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvorn-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "prefs.json");
        try
        {
            var first = new LocalGameServices(Preferences.Open(path));
            first.AuthenticateSilently(_ => { });
            Assert.True(LocalGameServices.IsWellFormed(first.LocalUserId));

            File.WriteAllText(path, "{ \"platform.localPlayerId\": \"loc"); // cut off mid-write
            // Capture starts before the reopening, so lines written during both the recovery and
            // the second sign-in are searched for the id.
            using var log = new Kelvorn.Game.Tests.Look.LogCapture();
            var reopened = Preferences.Open(path);
            Assert.Contains(Directory.GetFiles(dir), f => f.Contains(".damaged-", StringComparison.Ordinal));
            var again = new LocalGameServices(reopened);
            again.AuthenticateSilently(_ => { });
            Assert.Equal(first.LocalUserId, again.LocalUserId);
            // The id must also be back in the new preferences, not just in the service.
            Assert.Equal(first.LocalUserId, reopened.GetString(LocalGameServices.PlayerIdKey, ""));
            Assert.DoesNotContain(log.Lines, l => l.Contains(first.LocalUserId, StringComparison.Ordinal));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
