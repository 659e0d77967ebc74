using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>One open connection (and its transaction, when writing); every statement is parameterised.</summary>
public sealed class Db
{
    private readonly Connection _connection;
    private readonly DbTransaction? _transaction;

    internal Db(Connection connection, DbTransaction? transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    public bool Writable => _transaction != null;

    /// <summary>
    /// On PostgreSQL, the first run of a write: a key found taken there may have been taken by a write that ended after
    /// this one's snapshot, which SQLite (one writer) never sees. The write is then run again on a fresh snapshot, where
    /// the code's own look-up finds the row, instead of being refused.
    /// </summary>
    internal bool RetryTakenKeys { get; init; }

    private DbCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = _connection.Rent(sql);
        cmd.Transaction = _transaction;
        var parameters = cmd.Parameters;
        // The SQL names its parameters "$name"; PostgreSQL's are "@name", given here without the sign.
        int skip = _connection.Postgres ? 1 : 0;
        // A statement run again is given the same names in the same order: its parameters are kept and only their
        // values change, so that a run allocates no parameter objects.
        if (SameNames(parameters, args, skip))
        {
            for (int i = 0; i < args.Length; i++) parameters[i].Value = Value(args[i].Value);
            return cmd;
        }
        parameters.Clear();
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = skip == 0 ? name : name[skip..];
            p.Value = Value(value);
            parameters.Add(p);
        }
        return cmd;
    }

    // PostgreSQL's integer columns are all BIGINT, and a statement may be typed by an earlier run: a smaller
    // integer goes as a BIGINT too, so that the value sent always has the width the statement expects.
    private object Value(object? value) => value switch
    {
        null => DBNull.Value,
        int i when _connection.Postgres => (long)i,
        short h when _connection.Postgres => (long)h,
        byte b when _connection.Postgres => (long)b,
        _ => value,
    };

    private static bool SameNames(DbParameterCollection parameters, (string Name, object? Value)[] args, int skip)
    {
        if (parameters.Count != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!parameters[i].ParameterName.AsSpan().SequenceEqual(args[i].Name.AsSpan(skip))) return false;
        return true;
    }

    /// <summary>
    /// Runs a statement. On PostgreSQL a refused change (a constraint) would end the whole transaction, where SQLite
    /// refuses only the statement: a change there runs inside a savepoint of its own, so that the code that catches
    /// the refusal goes on as it does on SQLite. Failures reach the caller as SQLite's own (see <see cref="PostgresDialect.Fault"/>).
    /// </summary>
    private TResult Run<TResult>(string sql, (string Name, object? Value)[] args, Func<DbCommand, TResult> step)
    {
        if (!_connection.Postgres)
        {
            var cmd = Command(sql, args);
            try { return step(cmd); }
            finally { _connection.Return(sql, cmd); }
        }
        bool guarded = _transaction != null && PostgresDialect.MayBeRefused(sql);
        if (guarded) Plain("SAVEPOINT statement");
        var command = Command(sql, args);
        try
        {
            var result = step(command);
            if (guarded) Plain("RELEASE SAVEPOINT statement");
            return result;
        }
        catch (Exception e) when (PostgresDialect.Fault(e) is { } fault)
        {
            if (RetryTakenKeys && fault is SqliteException { SqliteExtendedErrorCode: 2067 }) throw new StoreRetryException(e);
            if (guarded && fault is SqliteException)
            {
                try { Plain("ROLLBACK TO SAVEPOINT statement"); } catch (DbException) { }
            }
            throw fault;
        }
        finally { _connection.Return(sql, command); }
    }

    private void Plain(string sql)
    {
        var cmd = _connection.Rent(sql);
        cmd.Transaction = _transaction;
        try { cmd.ExecuteNonQuery(); }
        finally { _connection.Return(sql, cmd); }
    }

    public int Exec(string sql, params (string, object?)[] args) => Run(sql, args, cmd => cmd.ExecuteNonQuery());

    /// <summary>Runs an INSERT and returns the new row's id (SQLite's rowid, read from the connection rather than by a statement of its own).</summary>
    public long Insert(string sql, params (string, object?)[] args)
    {
        if (_connection.Postgres)
            return Run(sql + " RETURNING id", args, cmd => Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        var cmd = Command(sql, args);
        try
        {
            cmd.ExecuteNonQuery();
            return SQLitePCL.raw.sqlite3_last_insert_rowid(_connection.Sqlite.Handle);
        }
        finally { _connection.Return(sql, cmd); }
    }

    public T? Scalar<T>(string sql, params (string, object?)[] args)
    {
        object? v = Run(sql, args, cmd => cmd.ExecuteScalar());
        if (v == null || v is DBNull) return default;
        if (v is bool b) v = b ? 1L : 0L;
        return (T)Convert.ChangeType(v, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<DbDataReader, T> map, params (string, object?)[] args)
    {
        if (_connection.Postgres) return Run(sql, args, cmd => ReadAll(cmd, map));
        // SQLite's path makes no closure: most requests run several of these.
        var command = Command(sql, args);
        try { return ReadAll(command, map); }
        finally { _connection.Return(sql, command); }
    }

    private static List<T> ReadAll<T>(DbCommand cmd, Func<DbDataReader, T> map)
    {
        using var reader = cmd.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(map(reader));
        return list;
    }
}
