/*
 * Opens PostgreSQL databases straight through Database.Open, with no backend started, and checks
 * the version row, the kept rows and the two refusals. Run changes the database over its own
 * connection between openings, which is how a newer version or a lost table is staged. Dispose
 * hands the store to TestStore.Drop.
 */
using Kelvorn.Backend.Storage;
using Npgsql;

namespace Kelvorn.Backend.Tests;

/// <summary>A PostgreSQL database gets the same versioned schema as a SQLite file, and is refused in the same cases.</summary>
public sealed class PostgresSchemaTests : IDisposable
{
    private readonly string? _store = TestStore.NewDatabase();

    private void Run(string sql)
    {
        using var c = new NpgsqlConnection(StoreSetting.Parse(_store, "").ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [PostgresFact]
    public void ANewDatabaseIsMadeAndMarkedAndANewerOrDamagedOneIsRefused()
    {
        var setting = StoreSetting.Parse(_store, "");
        using (var db = Database.Open(setting))
        {
            Assert.Equal(Schema.Version, db.Read(d => d.Scalar<long>("SELECT version FROM schema_version")));
            db.WriteAsync(d => d.Exec("INSERT INTO coins (user_id, coin_id, amount) VALUES (5, 1, 77)")).GetAwaiter().GetResult();
        }
        // Opened again (as by a second process, or after a restart), nothing is made anew.
        using (var again = Database.Open(setting))
            Assert.Equal(77, again.Read(d => d.Scalar<long>("SELECT amount FROM coins WHERE user_id = 5")));

        Run($"UPDATE schema_version SET version = {Schema.Version + 1}");
        Assert.Contains("newer", Assert.Throws<InvalidOperationException>(() => Database.Open(setting)).Message);
        // The version is put back before the table goes. Left one too high, the refusal would
        // still say newer and the missing table would go untested.
        Run($"UPDATE schema_version SET version = {Schema.Version}; DROP TABLE cards");
        Assert.Contains("damaged", Assert.Throws<InvalidOperationException>(() => Database.Open(setting)).Message);
    }

    [PostgresFact]
    public void BackendsStartingTogetherOnANewDatabaseMakeItOnce()
    {
        var setting = StoreSetting.Parse(_store, "");
        // ToList waits for the four parallel openings and raises the failure of one that threw.
        // The databases stay open together until then.
        var opened = Enumerable.Range(0, 4).AsParallel().Select(_ => Database.Open(setting)).ToList();
        foreach (var db in opened) db.Dispose();
        using var check = Database.Open(setting);
        // Counts version rows, so a second opener that also made the schema and added its own row
        // would show as 2.
        Assert.Equal(1, check.Read(d => d.Scalar<long>("SELECT count(*) FROM schema_version")));
    }

    public void Dispose() => TestStore.Drop(_store);
}
