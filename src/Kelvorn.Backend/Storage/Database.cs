using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// The SQLite file: WAL mode, schema made at start. Reads use pooled connections; every write runs on one writer
/// thread, so a purchase is checked and applied as one step. Writes that queue up meanwhile share one commit, each
/// inside its own savepoint so that a refused one rolls back alone.
/// </summary>
public sealed class Database : IDisposable
{
    private const int MaxBatch = 64;

    private readonly string _connectionString;
    private readonly BlockingCollection<WriteJob> _jobs = new();
    private readonly Thread _writer;

    private sealed class WriteJob
    {
        public required Func<Db, object?> Work { get; init; }
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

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
        using (var c = Open())
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode=WAL;" + Schema.Sql;
            cmd.ExecuteNonQuery();
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "backend-db-writer" };
        _writer.Start();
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
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var db = new Db(c, null);
        return work(db);
    }

    /// <summary>Runs the work in a write transaction; an exception undoes everything it did and is rethrown here.</summary>
    public async Task<T> WriteAsync<T>(Func<Db, T> work, CancellationToken ct = default)
    {
        var job = new WriteJob { Work = db => work(db) };
        _jobs.Add(job, ct);
        return (T)(await job.Done.Task.ConfigureAwait(false))!;
    }

    private void WriterLoop()
    {
        using var connection = Open();
        var batch = new List<WriteJob>(MaxBatch);
        var results = new List<(object? Result, Exception? Error)>(MaxBatch);
        foreach (var first in _jobs.GetConsumingEnumerable())
        {
            batch.Clear();
            results.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _jobs.TryTake(out var next)) batch.Add(next);
            Exception? commitError = null;
            try
            {
                using var tx = connection.BeginTransaction(deferred: false);
                var db = new Db(connection, tx, ownsConnection: false);
                foreach (var job in batch)
                {
                    db.Exec("SAVEPOINT job");
                    try
                    {
                        var result = job.Work(db);
                        db.Exec("RELEASE job");
                        results.Add((result, null));
                    }
                    catch (Exception ex)
                    {
                        db.Exec("ROLLBACK TO job");
                        db.Exec("RELEASE job");
                        results.Add((null, ex));
                    }
                }
                tx.Commit();
            }
            catch (Exception ex)
            {
                commitError = ex;
            }
            // Replies go out only once the batch is on disk.
            for (int i = 0; i < batch.Count; i++)
            {
                var error = commitError ?? (i < results.Count ? results[i].Error : null);
                if (error != null) batch[i].Done.TrySetException(error);
                else batch[i].Done.TrySetResult(results[i].Result);
            }
        }
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(10));
    }

    public static void ClearPools() => SqliteConnection.ClearAllPools();
}
