/*
 * Tests the storage layer directly, without a server. xUnit creates a new object of this class for
 * each test, so each one gets its own directory and a fresh database file, which Dispose closes
 * and deletes. Most tests write through WriteAsync and check what the pooled read connections
 * return; ReadGate is tested alone, and the log size test opens a second database with a small
 * limit.
 */
using Kelvorn.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Tests;

/// <summary>The kept-open read connections and their reused statements, on a temporary file.</summary>
public sealed class DatabaseTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-db-" + Guid.NewGuid().ToString("N"));
    private readonly Database _db;

    public DatabaseTests()
    {
        Directory.CreateDirectory(_dir);
        // Three connections, fewer than the twelve reads started at once below, so connections and
        // their statements have to be reused.
        _db = new Database(Path.Combine(_dir, "test.db"), readConnections: 3);
    }

    private Task SetCoins(long amount) => _db.WriteAsync(db => db.Exec(
        "INSERT INTO coins (user_id, coin_id, amount) VALUES (1, 1, $a) ON CONFLICT(user_id, coin_id) DO UPDATE SET amount = excluded.amount", ("$a", amount)));

    private ValueTask<long> ReadCoins() => _db.ReadAsync(db => db.Scalar<long>("SELECT amount FROM coins WHERE user_id = $u AND coin_id = 1", ("$u", 1)));

    [Fact]
    public async Task EveryReadConnectionSeesTheLatestCommitThroughItsReusedStatements()
    {
        for (long amount = 10; amount <= 30; amount += 10)
        {
            // Awaited before the reads start, so a connection returning the previous amount is
            // showing stale data.
            await SetCoins(amount);
            // More reads at once than connections: each connection runs the same kept statement again.
            var seen = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => ReadCoins().AsTask()));
            Assert.All(seen, v => Assert.Equal(amount, v));
        }
    }

    [Fact]
    public async Task AReusedStatementTakesNewValuesAndMayRunInsideItself()
    {
        await _db.WriteAsync(db =>
        {
            for (int coin = 1; coin <= 3; coin++) db.Exec("INSERT INTO coins (user_id, coin_id, amount) VALUES ($u, $c, $a)", ("$u", 5), ("$c", coin), ("$a", coin * 100));
            return 0;
        });
        const string sql = "SELECT amount FROM coins WHERE user_id = $u AND coin_id = $c";
        // One statement text runs three times with other values; a leftover binding would repeat
        // an earlier amount.
        var single = _db.Read(db => Enumerable.Range(1, 3).Select(c => db.Scalar<long>(sql, ("$u", 5), ("$c", c))).ToList());
        Assert.Equal(new long[] { 100, 200, 300 }, single);
        // The same text while its reader is still open gets a second statement, not the busy one.
        var nested = _db.Read(db => db.Query("SELECT coin_id FROM coins WHERE user_id = $u ORDER BY coin_id",
            r => db.Query("SELECT coin_id FROM coins WHERE user_id = $u ORDER BY coin_id", x => x.GetInt32(0), ("$u", 5)).Count * 10 + r.GetInt32(0), ("$u", 5)));
        // The inner query finds 3 rows for each outer row, so coin 1 gives 3 * 10 + 1 = 31.
        // Sharing one statement would disturb the outer reader.
        Assert.Equal(new[] { 31, 32, 33 }, nested);
    }

    [Fact]
    public async Task AReadThatTriesToWriteFailsAndChangesNothing()
    {
        await SetCoins(50);
        // The write has to fail with an exception, and the amount read afterwards must still be
        // 50.
        Assert.Throws<SqliteException>(() => _db.Read(db => db.Exec("UPDATE coins SET amount = 0 WHERE user_id = 1")));
        Assert.Equal(50, await ReadCoins());
    }

    [Fact]
    public async Task TheGateLetsUrgentReadsInFirstAndSkipsCancelledOnes()
    {
        var gate = new ReadGate(1);
        // Takes the only place, so the three waits below have to queue.
        await gate.WaitAsync(urgent: false, CancellationToken.None);
        using var cancel = new CancellationTokenSource();
        var plain = gate.WaitAsync(urgent: false, CancellationToken.None).AsTask();
        var dropped = gate.WaitAsync(urgent: false, cancel.Token).AsTask();
        var urgent = gate.WaitAsync(urgent: true, CancellationToken.None).AsTask();
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => dropped);

        gate.Release();
        // The urgent wait came last but gets the place first. The time limit turns a lost wake-up
        // into a failure instead of a hang.
        await urgent.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(plain.IsCompleted);
        gate.Release();
        await plain.WaitAsync(TimeSpan.FromSeconds(10));
        // The cancelled waiter takes nothing: the released place is free for the next read at once.
        gate.Release();
        // Exactly one place is free: the first wait finishes at once and the second does not.
        Assert.True(gate.WaitAsync(urgent: false, CancellationToken.None).AsTask().IsCompleted);
        Assert.False(gate.WaitAsync(urgent: false, CancellationToken.None).AsTask().IsCompleted);
    }

    [Fact]
    public async Task TheWalStaysWithinItsLimitWhileReadsNeverPause()
    {
        const long limit = 512 * 1024;
        using var db = new Database(Path.Combine(_dir, "wal.db"), readConnections: 3, maxWalBytes: limit);
        using var stop = new CancellationTokenSource();
        // Reads back to back on every connection: a passive checkpoint alone never gets to empty the log.
        var readers = Enumerable.Range(0, 3).Select(_ => Task.Run(async () =>
        {
            long reads = 0;
            while (!stop.IsCancellationRequested)
                reads += await db.ReadAsync(d => d.Scalar<long>("SELECT COUNT(*) FROM coins"));
            return reads;
        })).ToArray();
        var blob = new string('x', 4000);
        for (int i = 0; i < 1500; i++)
        {
            int n = i;
            await db.WriteAsync(d => d.Exec("INSERT INTO claims (user_id, key, at) VALUES ($u, $k, 0)", ("$u", n), ("$k", blob)));
        }
        stop.Cancel();
        // Waits for the readers before the database is disposed, and brings up any exception they
        // hit.
        await Task.WhenAll(readers);
        // Some 6 MB went through the log; it was never let past its limit by more than one commit.
        Assert.InRange(new FileInfo(Path.Combine(_dir, "wal.db-wal")).Length, 0, limit + 64 * 1024);
        // The lower bound of 1 shows that the log was really used; the upper one is 524288 + 65536
        // = 589824 bytes.
        Assert.InRange(db.LargestWalBytes, 1, limit + 64 * 1024);
        Assert.Equal(1500, db.Read(d => d.Scalar<long>("SELECT COUNT(*) FROM claims")));
    }

    public void Dispose()
    {
        // Closed first, so that its files can be deleted.
        _db.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
