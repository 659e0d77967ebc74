using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// The SQLite file: WAL mode, schema made at start. Reads run on a small set of connections kept open (half as many
/// as there are cores: a read is short CPU work, so more at once only makes them wait for each other, and the other
/// half is left to the writer, on which every login waits, and to the threads that parse requests and send replies);
/// a request waiting for one awaits it without holding a thread. Every write runs on one writer thread, so a purchase is
/// checked and applied as one step. Writes that queue up meanwhile share one commit, each inside its own savepoint
/// so that a refused one rolls back alone. The WAL is copied back into the file by a thread of its own, so that no
/// commit (and no login waiting behind it) pays for a checkpoint.
/// </summary>
public sealed class Database : IDisposable
{
    private const int MaxBatch = 64;
    private static readonly TimeSpan MaxBatchTime = TimeSpan.FromMilliseconds(3);

    private readonly string _connectionString;
    private readonly BlockingCollection<WriteJob> _jobs = new();
    private readonly Thread _writer;
    private readonly ReadGate _readGate;
    private readonly ConcurrentStack<Connection> _readers = new();
    private readonly ConcurrentBag<Connection> _opened = new();
    private volatile bool _disposed;
    private volatile bool _checkpointFailed;
    private readonly Thread _checkpointer;
    private readonly SemaphoreSlim _committed = new(0, 1);
    private readonly CancellationTokenSource _stopping = new();
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(100);

    private sealed class WriteJob
    {
        public required Func<Db, object?> Work { get; init; }
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    static Database()
    {
        SQLitePCL.Batteries_V2.Init();
        // SQLite counts its memory under one process-wide lock taken around every allocation, so reads on their own
        // connections and the writer queue on it. Nothing here reads the counts: off. This only works before SQLite
        // starts; when something in the process opened a connection first, it stays on (the call is then refused).
        SQLitePCL.raw.sqlite3_config(SqliteConfigMemStatus, 0);
    }

    private const int SqliteConfigMemStatus = 9;

    /// <summary>Opens (or makes) the file; the WAL is emptied whenever it passes <paramref name="maxWalBytes"/> (0: 64 MB).</summary>
    public Database(string path, int readConnections = 0, long maxWalBytes = 0)
    {
        _walPath = Path.GetFullPath(path) + "-wal";
        MaxWalBytes = maxWalBytes > 0 ? maxWalBytes : 64L * 1024 * 1024;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // The connections are ours and stay open for the server's life: the library's pool has nothing to add.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        ReadConnections = readConnections > 0 ? readConnections : Math.Clamp(Environment.ProcessorCount / 2, 2, 32);
        _readGate = new ReadGate(ReadConnections);
        using (var c = new SqliteConnection(_connectionString))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            cmd.ExecuteNonQuery();
            Schema.Apply(c);
        }
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "backend-db-writer" };
        _writer.Start();
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "backend-db-checkpoint" };
        _checkpointer.Start();
    }

    /// <summary>Marks per account that every commit changing its rows moves (see <see cref="UserVersions"/>).</summary>
    public UserVersions Versions { get; } = new();

    // The accounts whose rows the writer's current batch changed, filled by the writer's triggers.
    private readonly HashSet<long> _changed = new();

    /// <summary>
    /// Has the writer's connection note every account whose rows a statement changes: a trigger on each table that
    /// belongs to accounts (a "user_id" column, and the accounts table itself) reports the account of every row
    /// inserted, updated (before and after) or deleted. Temporary triggers: they live on this connection only.
    /// </summary>
    private void TrackChanges(Connection connection)
    {
        // Registered on the native handle: the trigger calls it for every row changed, and the library's wrapper would
        // box the value and read it through a reader of its own on each call.
        int registered = SQLitePCL.raw.sqlite3_create_function(connection.Sqlite.Handle, "account_changed", 1, SQLitePCL.raw.SQLITE_UTF8, null,
            (ctx, _, args) =>
            {
                if (SQLitePCL.raw.sqlite3_value_type(args[0]) == SQLitePCL.raw.SQLITE_INTEGER) _changed.Add(SQLitePCL.raw.sqlite3_value_int64(args[0]));
                SQLitePCL.raw.sqlite3_result_int64(ctx, 0);
            });
        if (registered != SQLitePCL.raw.SQLITE_OK) throw new SqliteException("The change marks could not be set up.", registered);
        var db = new Db(connection, null);
        var tables = db.Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'", r => r.GetString(0));
        var sql = new System.Text.StringBuilder();
        foreach (string table in tables)
        {
            var columns = db.Query("SELECT name FROM pragma_table_info($t)", r => r.GetString(0), ("$t", table));
            string? key = table == "users" ? "id" : columns.Contains("user_id") ? "user_id" : null;
            if (key == null) continue;
            sql.Append($"CREATE TEMP TRIGGER IF NOT EXISTS changed_{table}_insert AFTER INSERT ON main.\"{table}\" BEGIN SELECT account_changed(NEW.{key}); END;");
            sql.Append($"CREATE TEMP TRIGGER IF NOT EXISTS changed_{table}_update AFTER UPDATE ON main.\"{table}\" BEGIN SELECT account_changed(OLD.{key}); SELECT account_changed(NEW.{key}); END;");
            sql.Append($"CREATE TEMP TRIGGER IF NOT EXISTS changed_{table}_delete AFTER DELETE ON main.\"{table}\" BEGIN SELECT account_changed(OLD.{key}); END;");
        }
        using var cmd = connection.Sqlite.CreateCommand();
        cmd.CommandText = sql.ToString();
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes queued for the writer and not yet taken up.</summary>
    internal int QueuedWrites => _jobs.Count;

    /// <summary>How many reads may run at once.</summary>
    public int ReadConnections { get; }

    /// <summary>Size past which the writer copies the WAL back and empties it.</summary>
    public long MaxWalBytes { get; }

    /// <summary>The largest the WAL file was seen after a commit (for figures).</summary>
    public long LargestWalBytes => Interlocked.Read(ref _largestWal);

    private readonly string _walPath;
    private long _largestWal;
    private long _walRetryAt;

    private Connection Open(bool readOnly, bool checkpointsItself = true)
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        // In WAL mode NORMAL keeps the file consistent and skips an fsync on every commit; reads come from the
        // mapped file instead of a system call per page; a read connection refuses to write, so that every change
        // goes through the writer.
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA mmap_size=268435456;" +
                          string.Create(System.Globalization.CultureInfo.InvariantCulture, $" PRAGMA journal_size_limit={MaxWalBytes / 4};") +
                          (readOnly ? " PRAGMA query_only=1;" : "") +
                          (checkpointsItself ? "" : " PRAGMA wal_autocheckpoint=0;");
        cmd.ExecuteNonQuery();
        var connection = new Connection(c);
        _opened.Add(connection);
        return connection;
    }

    /// <summary>
    /// Runs a read on a free read connection, waiting for one without blocking a thread; an urgent read (the reply
    /// of a committed write) is let in before the plain reads waiting.
    /// </summary>
    public async ValueTask<T> ReadAsync<T>(Func<Db, T> work, CancellationToken ct = default, bool urgent = false)
    {
        await _readGate.WaitAsync(urgent, ct).ConfigureAwait(false);
        try { return RunRead(work); }
        finally { _readGate.Release(); }
    }

    /// <summary>Runs a read on a free read connection, blocking until one is free (tests and tools).</summary>
    public T Read<T>(Func<Db, T> work)
    {
        _readGate.WaitAsync(urgent: false, CancellationToken.None).AsTask().GetAwaiter().GetResult();
        try { return RunRead(work); }
        finally { _readGate.Release(); }
    }

    private T RunRead<T>(Func<Db, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The gate lets in no more readers than connections, so one is free or may be opened.
        if (!_readers.TryPop(out var connection)) connection = Open(readOnly: true);
        var db = new Db(connection, null);
        bool reusable = false;
        Http.ServiceMetrics.StoreReadsInFlight.Inc();
        try
        {
            // One read transaction per request: the reply comes from one snapshot, and the WAL's shared locks are
            // taken once instead of once per statement.
            db.Exec("BEGIN");
            return work(db);
        }
        finally
        {
            try
            {
                db.Exec("COMMIT");
                reusable = true;
            }
            catch (SqliteException) { }
            // A connection whose transaction could not end would keep reading an old snapshot: close it instead.
            if (reusable) _readers.Push(connection);
            else connection.Dispose();
            Http.ServiceMetrics.StoreReadsInFlight.Dec();
        }
    }

    /// <summary>Runs the work in a write transaction; an exception undoes everything it did and is rethrown here.</summary>
    public async Task<T> WriteAsync<T>(Func<Db, T> work, CancellationToken ct = default)
    {
        var job = new WriteJob { Work = db => work(db) };
        Http.ServiceMetrics.StoreWritesQueued.Inc();
        try
        {
            _jobs.Add(job, ct);
            return (T)(await job.Done.Task.ConfigureAwait(false))!;
        }
        finally { Http.ServiceMetrics.StoreWritesQueued.Dec(); }
    }

    private void WriterLoop()
    {
        var connection = Open(readOnly: false, checkpointsItself: false);
        TrackChanges(connection);
        var batch = new List<WriteJob>(MaxBatch);
        var results = new List<(object? Result, Exception? Error)>(MaxBatch);
        foreach (var first in _jobs.GetConsumingEnumerable())
        {
            batch.Clear();
            results.Clear();
            batch.Add(first);
            Exception? commitError = null;
            try
            {
                using var tx = connection.Sqlite.BeginTransaction(deferred: false);
                var db = new Db(connection, tx);
                long started = Stopwatch.GetTimestamp();
                for (int i = 0; i < batch.Count; i++)
                {
                    var job = batch[i];
                    // Jobs queued meanwhile join this commit until it has run for a while: in a burst the first
                    // of them gets its reply without waiting for the whole queue.
                    if (i == batch.Count - 1 && batch.Count < MaxBatch && Stopwatch.GetElapsedTime(started) < MaxBatchTime && _jobs.TryTake(out var next))
                        batch.Add(next);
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
            // Before any reply of the batch: a client that reads after its write is never answered from before it. A
            // batch that did not commit changed nothing, and moving its marks costs only a fresh read.
            Versions.Changed(_changed);
            _changed.Clear();
            BoundWal(connection);
            if (_checkpointFailed)
            {
                try { new Db(connection, null).Query("PRAGMA wal_checkpoint(PASSIVE)", _ => 0); }
                catch (SqliteException) { }
            }
            else if (_committed.CurrentCount == 0)
            {
                try { _committed.Release(); } catch (SemaphoreFullException) { }
            }
            // Replies go out only once the batch is on disk.
            for (int i = 0; i < batch.Count; i++)
            {
                var error = commitError ?? (i < results.Count ? results[i].Error : null);
                if (error != null) batch[i].Done.TrySetException(error);
                else batch[i].Done.TrySetResult(results[i].Result);
            }
        }
        // The store is closing: everything committed goes into the main file, so a copy of it alone is whole.
        try { new Db(connection, null).Query("PRAGMA wal_checkpoint(TRUNCATE)", _ => 0); }
        catch (SqliteException) { }
    }

    /// <summary>
    /// Keeps the WAL within its size under any load. Passive checkpoints copy pages back but never empty the file while
    /// reads go on without a pause, so under a steady flood it would grow without end. Past the limit the writer (the only
    /// one who writes, so nothing else waits on it) runs a truncating checkpoint: it waits for the reads under way, which
    /// are short, while new reads start from the file, and then empties the WAL.
    /// </summary>
    private void BoundWal(Connection connection)
    {
        // A look at the file's size costs far less than the commit before it, so every batch looks.
        long size;
        try { size = new FileInfo(_walPath).Length; }
        catch (IOException) { return; }
        if (size > Interlocked.Read(ref _largestWal)) Interlocked.Exchange(ref _largestWal, size);
        if (size <= MaxWalBytes || Stopwatch.GetTimestamp() < _walRetryAt) return;
        var db = new Db(connection, null);
        var waited = Stopwatch.StartNew();
        bool done = false;
        try
        {
            // The wait for reads is SQLite's own: a busy handler for this statement only. Another checkpoint under way
            // (the passive one beside the writer) refuses at once instead, and is short: try again until it is done.
            db.Exec("PRAGMA busy_timeout=2000");
            while (!(done = db.Query("PRAGMA wal_checkpoint(TRUNCATE)", r => r.GetInt32(0))[0] == 0) && waited.ElapsedMilliseconds < 2000)
                Thread.Sleep(1);
        }
        catch (SqliteException)
        {
        }
        finally
        {
            try { db.Exec("PRAGMA busy_timeout=0"); } catch (SqliteException) { }
        }
        // Held up past the wait (a read that does not end): the writes go on, and the next try waits a second, so that
        // one stuck read never stalls every commit.
        if (!done) _walRetryAt = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
    }

    /// <summary>
    /// Copies committed pages from the WAL into the database file at most every interval while writes come in: the
    /// passive checkpoint the writer would otherwise run inside a commit every thousand pages, here beside it.
    /// </summary>
    private void CheckpointLoop()
    {
        Connection? connection = null;
        try
        {
            connection = Open(readOnly: false);
            while (!_stopping.IsCancellationRequested)
            {
                _committed.Wait(_stopping.Token);
                new Db(connection, null).Query("PRAGMA wal_checkpoint(PASSIVE)", _ => 0);
                _stopping.Token.WaitHandle.WaitOne(CheckpointInterval);
            }
        }
        catch (OperationCanceledException) { }
        catch (SqliteException)
        {
            // A failure here stops no read or write; the writer takes the checkpoints back so the WAL stays bounded.
            _checkpointFailed = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _jobs.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(10));
        _stopping.Cancel();
        _checkpointer.Join(TimeSpan.FromSeconds(10));
        _disposed = true;
        // Wait for reads in flight so that no connection is closed under one.
        for (int i = 0; i < ReadConnections; i++) _readGate.WaitAsync(urgent: true, CancellationToken.None).AsTask().Wait(TimeSpan.FromSeconds(10));
        foreach (var c in _opened) c.Dispose();
    }

    public static void ClearPools() => SqliteConnection.ClearAllPools();
}
