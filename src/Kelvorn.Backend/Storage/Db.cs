using Microsoft.Data.Sqlite;

namespace Kelvorn.Backend.Storage;

/// <summary>One open connection (and its transaction, when writing); every statement is parameterised.</summary>
public sealed class Db : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction? _transaction;

    private readonly bool _ownsConnection;

    internal Db(SqliteConnection connection, SqliteTransaction? transaction, bool ownsConnection = true)
    {
        _connection = connection;
        _transaction = transaction;
        _ownsConnection = ownsConnection;
    }

    public bool Writable => _transaction != null;

    private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _transaction;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public int Exec(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public long Insert(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql + "; SELECT last_insert_rowid();", args);
        return (long)cmd.ExecuteScalar()!;
    }

    public T? Scalar<T>(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        var v = cmd.ExecuteScalar();
        if (v == null || v is DBNull) return default;
        return (T)Convert.ChangeType(v, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params (string, object?)[] args)
    {
        using var cmd = Command(sql, args);
        using var reader = cmd.ExecuteReader();
        var list = new List<T>();
        while (reader.Read()) list.Add(map(reader));
        return list;
    }

    internal void Commit() => _transaction?.Commit();

    public void Dispose()
    {
        if (!_ownsConnection) return;
        _transaction?.Dispose();
        _connection.Dispose();
    }
}
