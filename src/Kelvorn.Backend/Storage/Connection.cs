using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// One open connection with its commands kept by SQL text, so that a statement run again on it is bound and stepped
/// without being parsed again. The SQL is written in SQLite's form; on PostgreSQL each text is translated once
/// (see <see cref="PostgresDialect"/>). Used by one thread at a time.
/// </summary>
internal sealed class Connection : IDisposable
{
    // The SQL texts are constants of the code; the bound keeps a mistake from growing the cache without end.
    private const int MaxStatements = 256;

    private readonly Dictionary<string, DbCommand> _idle = new(StringComparer.Ordinal);

    public Connection(DbConnection connection)
    {
        Inner = connection;
        Postgres = connection is not SqliteConnection;
    }

    public DbConnection Inner { get; }

    /// <summary>The SQLite connection (only on SQLite).</summary>
    public SqliteConnection Sqlite => (SqliteConnection)Inner;

    /// <summary>Whether the store is PostgreSQL.</summary>
    public bool Postgres { get; }

    /// <summary>A command for the SQL, prepared already when it ran here before; give it back with Return.</summary>
    public DbCommand Rent(string sql)
    {
        // A kept command keeps its parameters: the caller sets their values or replaces them.
        if (_idle.Remove(sql, out var cmd)) return cmd;
        cmd = Inner.CreateCommand();
        cmd.CommandText = Postgres ? PostgresDialect.Translate(sql) : sql;
        return cmd;
    }

    public void Return(string sql, DbCommand cmd)
    {
        // A command used twice at once (a nested read of the same SQL) has a second copy: keep only one.
        if (_idle.Count >= MaxStatements || !_idle.TryAdd(sql, cmd)) cmd.Dispose();
        else cmd.Transaction = null;
    }

    public void Dispose()
    {
        foreach (var cmd in _idle.Values) cmd.Dispose();
        _idle.Clear();
        Inner.Dispose();
    }
}
