using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>The SQLite file: WAL mode, schema made at start, writes serialised so a purchase is checked and applied as one step.</summary>
public sealed class Database
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public Database(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
            cmd.ExecuteNonQuery();
        }
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = Schema.Sql;
            cmd.ExecuteNonQuery();
        }
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // Per connection: in WAL mode NORMAL keeps the file consistent and skips an fsync on every commit.
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        cmd.ExecuteNonQuery();
        return c;
    }

    public T Read<T>(Func<Db, T> work)
    {
        using var db = new Db(Open(), null);
        return work(db);
    }

    /// <summary>Runs the work in one immediate transaction; any exception rolls everything back.</summary>
    public async Task<T> WriteAsync<T>(Func<Db, T> work, CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var connection = Open();
            var tx = connection.BeginTransaction(deferred: false);
            using var db = new Db(connection, tx);
            var result = work(db);
            db.Commit();
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public static void ClearPools() => SqliteConnection.ClearAllPools();
}
