using Npgsql;

namespace Kelvorn.Backend.Tests;

/// <summary>
/// The store the tests run on: SQLite files by default; with KELVORN_TEST_PG set to a PostgreSQL URL
/// (postgres://USER@HOST:PORT/DB, a database the user may make others from), every fixture gets a database of its own
/// there, dropped at the end.
/// </summary>
public static class TestStore
{
    public static string? PostgresUrl => Environment.GetEnvironmentVariable("KELVORN_TEST_PG") is { Length: > 0 } url ? url : null;

    public static bool Postgres => PostgresUrl != null;

    /// <summary>A new empty database on the test server, as a store setting; null when the tests run on SQLite.</summary>
    public static string? NewDatabase()
    {
        if (PostgresUrl is not { } url) return null;
        string name = "kelvorn_t_" + Guid.NewGuid().ToString("N")[..16];
        Admin(url, $"CREATE DATABASE {name}");
        var uri = new UriBuilder(url) { Path = "/" + name };
        return uri.Uri.ToString().TrimEnd('/');
    }

    /// <summary>Drops a database made by <see cref="NewDatabase"/> (its connections are ended first).</summary>
    public static void Drop(string? store)
    {
        if (store == null || PostgresUrl is not { } url) return;
        string name = new Uri(store).AbsolutePath.Trim('/');
        try { Admin(url, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)"); }
        catch (NpgsqlException) { }
    }

    private static void Admin(string url, string sql)
    {
        var setting = Storage.StoreSetting.Parse(url, "");
        using var c = new NpgsqlConnection(setting.ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
