/*
 * Starts and stops a real backend on a SQLite file of its own and changes that file with plain SQL
 * between the runs, to stage damage, a newer version or a file without a version. StartAndStop
 * must run first in a test, as it makes the file that Run and Scalar then open.
 */
using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Tests;

/// <summary>The backend's file keeps the version of its shape: damage and newer files are refused at start, never repaired.</summary>
public sealed class SchemaVersionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-schema-" + Guid.NewGuid().ToString("N"));
    private string Db => Path.Combine(_dir, "db.sqlite");

    public SchemaVersionTests() => Directory.CreateDirectory(_dir);

    private void StartAndStop()
    {
        // Disposed on leaving the method, also when Start throws, so the file can be looked at
        // after a refusal.
        using var backend = new BackendServer();
        backend.Start(0, Db, new BackendOptions { DevelopmentMode = true });
    }

    private void Run(string sql)
    {
        // Without pooling the connection really closes here and does not linger on the file when
        // the backend starts next.
        using var c = new SqliteConnection("Data Source=" + Db + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + Db + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // A query without a row gives null, which converts to 0.
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    [Fact]
    public void ANewFileGetsTheTablesAndTheVersionAndStartsAgain()
    {
        StartAndStop();
        Assert.Equal(Kelvorn.Backend.Storage.Schema.Version, Scalar("PRAGMA user_version"));
        StartAndStop();
    }

    [Fact]
    public void AFileWithATableGoneIsRefusedAndLeftAsItWas()
    {
        StartAndStop();
        Run("DROP TABLE coins");
        var e = Assert.Throws<InvalidOperationException>(StartAndStop);
        Assert.Contains("coins", e.Message);
        // Still 0 after the refusal, so the failed start did not quietly make an empty coins
        // table.
        Assert.Equal(0, Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'coins'"));
    }

    [Fact]
    public void AFileOfANewerBackendIsRefused()
    {
        StartAndStop();
        Run($"PRAGMA user_version = {Kelvorn.Backend.Storage.Schema.Version + 1}");
        var e = Assert.Throws<InvalidOperationException>(StartAndStop);
        Assert.Contains("newer", e.Message);
    }

    [Fact]
    public void AFileMadeBeforeVersionsWereKeptIsBroughtUpWithItsRows()
    {
        StartAndStop();
        // SQLite reports user_version 0 for a file that was never marked. At that version the lost
        // cards table is made again, while a table lost at the current version is refused, as the
        // test with coins shows.
        Run("INSERT INTO coins (user_id, coin_id, amount) VALUES (5, 1, 77); DROP TABLE cards; PRAGMA user_version = 0");
        StartAndStop();
        Assert.Equal(77, Scalar("SELECT amount FROM coins WHERE user_id = 5"));
        Assert.Equal(1, Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'cards'"));
    }

    public void Dispose()
    {
        // Pooled connections are closed first, since an open file can make the delete fail.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
