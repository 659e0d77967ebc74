using Kelvorn.Backend.Storage;

namespace Kelvorn.Backend.Guards;

/// <summary>
/// A limiter's buckets in the store, for backends that share one database: each use reads its bucket under a row lock
/// and writes it back in a transaction of its own (never the request's, so a request refused later still spent its unit),
/// so two processes can't each grant the last unit.
/// </summary>
internal sealed class SharedBuckets(Database database, string name)
{
    private const long Unit = 1_000_000;
    private long _uses;

    public bool Use(RateLimit limit, string key, bool spend, long nowTicks)
    {
        bool allowed = database.WriteApart(db =>
        {
            var row = db.Query("SELECT units, at FROM rate_buckets WHERE name = $n AND key = $k FOR UPDATE",
                r => (Units: r.GetInt64(0), At: r.GetInt64(1)), ("$n", name), ("$k", key));
            long full = limit.Count * Unit;
            long units = full;
            if (row.Count > 0)
            {
                double elapsed = (double)(nowTicks - row[0].At) / TimeSpan.TicksPerSecond;
                units = elapsed > 0 ? (long)Math.Min(full, row[0].Units + elapsed * full / limit.Period.TotalSeconds) : row[0].Units;
            }
            if (units < Unit) return false;
            if (spend)
                db.Exec("INSERT INTO rate_buckets (name, key, units, at) VALUES ($n, $k, $u, $t) ON CONFLICT(name, key) DO UPDATE SET units = excluded.units, at = excluded.at",
                    ("$n", name), ("$k", key), ("$u", units - Unit), ("$t", row.Count > 0 && nowTicks < row[0].At ? row[0].At : nowTicks));
            return true;
        });
        // Now and then the buckets that have filled up again are dropped: a key seen next is as good as new.
        if (Interlocked.Increment(ref _uses) % 1000 == 0)
        {
            long before = nowTicks - limit.Period.Ticks;
            database.WriteApart(db => db.Exec("DELETE FROM rate_buckets WHERE name = $n AND at < $t", ("$n", name), ("$t", before)));
        }
        return allowed;
    }
}
