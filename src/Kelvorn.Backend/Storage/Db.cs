using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>One open connection (and its transaction, when writing); every statement is parameterised.</summary>
public sealed class Db
{
    private readonly Connection _connection;
    private readonly SqliteTransaction? _transaction;

    internal Db(Connection connection, SqliteTransaction? transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    public bool Writable => _transaction != null;

    private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = _connection.Rent(sql);
        cmd.Transaction = _transaction;
        var parameters = cmd.Parameters;
        // A statement run again is given the same names in the same order: its parameters are kept and only their
        // values change, so that a run allocates no parameter objects.
        if (SameNames(parameters, args))
        {
            for (int i = 0; i < args.Length; i++) parameters[i].Value = args[i].Value ?? DBNull.Value;
            return cmd;
        }
        parameters.Clear();
        foreach (var (name, value) in args) parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static bool SameNames(SqliteParameterCollection parameters, (string Name, object? Value)[] args)
    {
        if (parameters.Count != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
            if (!string.Equals(parameters[i].ParameterName, args[i].Name, StringComparison.Ordinal)) return false;
        return true;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        var cmd = Command(sql, args);
        try { return cmd.ExecuteNonQuery(); }
        finally { _connection.Return(cmd); }
    }

    /// <summary>Runs an INSERT and returns the new row's rowid, read from the connection rather than by a statement of its own.</summary>
    public long Insert(string sql, params (string, object?)[] args)
    {
        var cmd = Command(sql, args);
        try
        {
            cmd.ExecuteNonQuery();
            return SQLitePCL.raw.sqlite3_last_insert_rowid(_connection.Sqlite.Handle);
        }
        finally { _connection.Return(cmd); }
    }

    public T? Scalar<T>(string sql, params (string, object?)[] args)
    {
        var cmd = Command(sql, args);
        object? v;
        try { v = cmd.ExecuteScalar(); }
        finally { _connection.Return(cmd); }
        if (v == null || v is DBNull) return default;
        return (T)Convert.ChangeType(v, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string, object?)[] args)
    {
        var cmd = Command(sql, args);
        try
        {
            using var reader = cmd.ExecuteReader();
            var list = new List<T>();
            while (reader.Read()) list.Add(map(reader));
            return list;
        }
        finally { _connection.Return(cmd); }
    }
}
