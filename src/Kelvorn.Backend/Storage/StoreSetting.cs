using Npgsql;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// Where the backend keeps its data, as the "--db" setting (or KELVORN_DB) names it: "sqlite:PATH" (the default, a
/// file inside the data folder) or "postgres://USER[:PASSWORD]@HOST[:PORT]/DATABASE". A password not in the URL is
/// taken from PGPASSWORD; it is never written to a log (see <see cref="Describe"/>).
/// </summary>
public sealed class StoreSetting
{
    private StoreSetting(string? path, string? connectionString, string description)
    {
        SqlitePath = path;
        ConnectionString = connectionString;
        _description = description;
    }

    private readonly string _description;

    /// <summary>The SQLite file, or null on PostgreSQL.</summary>
    public string? SqlitePath { get; }

    /// <summary>PostgreSQL's connection string, or null on SQLite.</summary>
    public string? ConnectionString { get; }

    public bool Postgres => ConnectionString != null;

    public static StoreSetting Sqlite(string path) => new(path, null, "sqlite:" + path);

    /// <summary>Reads the setting; null or empty gives the SQLite file <paramref name="defaultPath"/>. Throws ArgumentException on a value it cannot use.</summary>
    public static StoreSetting Parse(string? value, string defaultPath)
    {
        if (string.IsNullOrWhiteSpace(value)) return Sqlite(defaultPath);
        if (value.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            string path = value["sqlite:".Length..];
            if (path.Length == 0) throw new ArgumentException("the sqlite store needs a path (sqlite:PATH)");
            return Sqlite(path);
        }
        if (value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
                throw new ArgumentException("the postgres store is postgres://USER@HOST:PORT/DATABASE");
            string database = Uri.UnescapeDataString(uri.AbsolutePath.Trim('/'));
            string[] user = uri.UserInfo.Split(':', 2);
            string userName = Uri.UnescapeDataString(user[0]);
            if (database.Length == 0 || userName.Length == 0)
                throw new ArgumentException("the postgres store is postgres://USER@HOST:PORT/DATABASE");
            string? password = user.Length > 1 ? Uri.UnescapeDataString(user[1]) : Environment.GetEnvironmentVariable("PGPASSWORD");
            var builder = new NpgsqlConnectionStringBuilder
            {
                Host = uri.Host,
                Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
                Database = database,
                Username = userName,
                // Our connections stay open and keep their statements; the library's pool would only add a layer.
                Pooling = false,
                // Statements run again are prepared on the server once per connection.
                MaxAutoPrepare = 128,
                AutoPrepareMinUsages = 2,
                Timeout = 5,
                CommandTimeout = 30,
                NoResetOnClose = true,
            };
            if (!string.IsNullOrEmpty(password)) builder.Password = password;
            return new StoreSetting(null, builder.ConnectionString,
                $"postgres://{userName}@{uri.Host}:{builder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}/{database}");
        }
        throw new ArgumentException("the store is sqlite:PATH or postgres://USER@HOST:PORT/DATABASE");
    }

    /// <summary>The store as a log may name it: never with its password.</summary>
    public string Describe() => _description;

    public override string ToString() => _description;
}
