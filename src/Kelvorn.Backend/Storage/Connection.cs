using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// One open SQLite connection with its prepared statements kept by SQL text, so that a statement run again on it
/// is bound and stepped without being parsed again. Used by one thread at a time.
/// </summary>
internal sealed class Connection : IDisposable
{
    // The SQL texts are constants of the code; the bound keeps a mistake from growing the cache without end.
    private const int MaxStatements = 256;

    private readonly Dictionary<string, SqliteCommand> _idle = new(StringComparer.Ordinal);

    public Connection(SqliteConnection sqlite) => Sqlite = sqlite;

    public SqliteConnection Sqlite { get; }

    /// <summary>A command for the SQL, prepared already when it ran here before; give it back with Return.</summary>
    public SqliteCommand Rent(string sql)
    {
        // A kept command keeps its parameters: the caller sets their values or replaces them.
        if (_idle.Remove(sql, out var cmd)) return cmd;
        cmd = Sqlite.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    public void Return(SqliteCommand cmd)
    {
        // A command used twice at once (a nested read of the same SQL) has a second copy: keep only one.
        if (_idle.Count >= MaxStatements || !_idle.TryAdd(cmd.CommandText, cmd)) cmd.Dispose();
        else cmd.Transaction = null;
    }

    public void Dispose()
    {
        foreach (var cmd in _idle.Values) cmd.Dispose();
        _idle.Clear();
        Sqlite.Dispose();
    }
}
