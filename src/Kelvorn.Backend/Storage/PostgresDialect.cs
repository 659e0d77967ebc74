using System.Collections.Concurrent;
using System.Data.Common;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// The one place where the two stores differ in their SQL. The code writes SQLite's SQL; on PostgreSQL each statement
/// is translated once and kept: "$name" parameters become "@name", INSERT OR IGNORE / OR REPLACE become ON CONFLICT
/// clauses, two-argument MIN and MAX become LEAST and GREATEST. The schema is translated the same way: every integer is
/// a BIGINT (the code reads them as 64-bit), AUTOINCREMENT is an identity column, WITHOUT ROWID is dropped, a table
/// read in insertion order gets a "rowid" column of its own, and NOCASE is a case-blind collation made in the database.
/// </summary>
internal static class PostgresDialect
{
    private static readonly ConcurrentDictionary<string, string> Translated = new(StringComparer.Ordinal);

    private static readonly Regex Parameter = new(@"\$(?=[A-Za-z_])", RegexOptions.Compiled);
    private static readonly Regex InsertOr = new(@"^\s*INSERT\s+OR\s+(IGNORE|REPLACE)\s+INTO\s+(\w+)\s*\(([^)]*)\)", RegexOptions.Compiled | RegexOptions.IgnoreCase);
    private static readonly Regex Pair = new(@"\b(MIN|MAX)\(([^(),]+),([^(),]+)\)", RegexOptions.Compiled | RegexOptions.IgnoreCase);

    public static string Translate(string sql) => Translated.GetOrAdd(sql, TranslateNew);

    private static string TranslateNew(string sql)
    {
        string text = Parameter.Replace(sql, "@");
        text = Pair.Replace(text, m => (m.Groups[1].Value.Equals("MIN", StringComparison.OrdinalIgnoreCase) ? "LEAST(" : "GREATEST(") + m.Groups[2].Value + "," + m.Groups[3].Value + ")");
        var insert = InsertOr.Match(text);
        if (insert.Success)
        {
            string table = insert.Groups[2].Value;
            var columns = insert.Groups[3].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            text = "INSERT INTO " + table + " (" + insert.Groups[3].Value + ")" + text[insert.Length..];
            if (insert.Groups[1].Value.Equals("IGNORE", StringComparison.OrdinalIgnoreCase))
            {
                text += " ON CONFLICT DO NOTHING";
            }
            else
            {
                var key = Keys.Value.TryGetValue(table, out var k) ? k : throw new InvalidOperationException("no key known for table " + table);
                var rest = columns.Where(c => !key.Contains(c, StringComparer.OrdinalIgnoreCase)).ToList();
                text += " ON CONFLICT (" + string.Join(", ", key) + ") " +
                        (rest.Count == 0 ? "DO NOTHING" : "DO UPDATE SET " + string.Join(", ", rest.Select(c => c + " = excluded." + c)));
            }
        }
        return TypeNulls(TypeNullTests(Qualify(text)));
    }

    /// <summary>The type of every column of the schema, by table and by column, in PostgreSQL's names.</summary>
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> Types = new(() =>
    {
        var types = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (_, sql) in Storage.Schema.Migrations)
            foreach (Match table in Regex.Matches(sql, @"CREATE TABLE IF NOT EXISTS (\w+)\s*\((.*?)\)\s*(WITHOUT ROWID)?;", RegexOptions.Singleline))
            {
                var columns = types[table.Groups[1].Value] = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["rowid"] = "BIGINT" };
                foreach (Match column in Regex.Matches(table.Groups[2].Value, @"^\s*(\w+)\s+(INTEGER|TEXT|BLOB)\b", RegexOptions.Multiline))
                    columns[column.Groups[1].Value] = column.Groups[2].Value switch { "INTEGER" => "BIGINT", "BLOB" => "BYTEA", _ => "TEXT" };
            }
        return types;
    });

    private static string? ColumnType(string? table, string column)
    {
        if (table != null) return Types.Value.TryGetValue(table, out var columns) && columns.TryGetValue(column, out var t) ? t : null;
        foreach (var columns in Types.Value.Values)
            if (columns.TryGetValue(column, out var t)) return t;
        return null;
    }

    private static readonly Regex Arm = new(@"^\s*SELECT\s+(.*?)\s+FROM\s+(\w+)", RegexOptions.Compiled | RegexOptions.Singleline | RegexOptions.IgnoreCase);

    /// <summary>
    /// A UNION whose first arms hold NULL where later arms hold numbers: SQLite takes any value in any column, but
    /// PostgreSQL types each pair of arms as it goes (NULL beside NULL is text), so each NULL is given its column's type.
    /// </summary>
    private static string TypeNulls(string text)
    {
        if (text.IndexOf(" UNION ALL ", StringComparison.OrdinalIgnoreCase) < 0) return text;
        var arms = Regex.Split(text, @"\s+UNION ALL\s+", RegexOptions.IgnoreCase);
        var lists = new List<(Match Match, string[] Items)>();
        foreach (string arm in arms)
        {
            var m = Arm.Match(arm);
            if (!m.Success || m.Groups[1].Value.Contains('(')) return text;
            lists.Add((m, m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)));
        }
        int width = lists[0].Items.Length;
        if (lists.Any(l => l.Items.Length != width)) return text;
        var types = new string?[width];
        for (int i = 0; i < width; i++)
            foreach (var (m, items) in lists)
            {
                string item = items[i];
                if (item.Equals("NULL", StringComparison.OrdinalIgnoreCase)) continue;
                types[i] = Regex.IsMatch(item, @"^-?\d+$") ? "BIGINT" : item.StartsWith('\'') ? "TEXT" : ColumnType(m.Groups[2].Value, item);
                if (types[i] != null) break;
            }
        var rebuilt = new List<string>();
        for (int a = 0; a < arms.Length; a++)
        {
            var (m, items) = lists[a];
            var typed = items.Select((item, i) => item.Equals("NULL", StringComparison.OrdinalIgnoreCase) && types[i] != null ? "CAST(NULL AS " + types[i] + ")" : item);
            var list = m.Groups[1];
            rebuilt.Add(arms[a][..list.Index] + string.Join(", ", typed) + arms[a][(list.Index + list.Length)..]);
        }
        return string.Join(" UNION ALL ", rebuilt);
    }

    private static readonly Regex NullTest = new(@"@(\w+) IS NULL OR (\w+\.)?(\w+) = @\1\b", RegexOptions.Compiled | RegexOptions.IgnoreCase);

    /// <summary>"$x IS NULL OR column = $x": PostgreSQL needs the parameter's type where it is first tested, so it is given the column's.</summary>
    private static string TypeNullTests(string text)
        => NullTest.Replace(text, m => ColumnType(null, m.Groups[3].Value) is { } type
            ? "CAST(@" + m.Groups[1].Value + " AS " + type + ") IS NULL OR " + m.Groups[2].Value + m.Groups[3].Value + " = @" + m.Groups[1].Value
            : m.Value);

    private static readonly Regex InsertColumns = new(@"^\s*INSERT\s+INTO\s+(\w+)\s*\(([^)]*)\)", RegexOptions.Compiled | RegexOptions.IgnoreCase);

    /// <summary>
    /// In an upsert's SET, a bare column is the stored row's on SQLite; PostgreSQL finds it ambiguous beside "excluded",
    /// so it is named with its table.
    /// </summary>
    private static string Qualify(string text)
    {
        int set = text.IndexOf("DO UPDATE SET", StringComparison.OrdinalIgnoreCase);
        var insert = InsertColumns.Match(text);
        if (set < 0 || !insert.Success) return text;
        string table = insert.Groups[1].Value;
        var columns = insert.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        string tail = text[(set + "DO UPDATE SET".Length)..];
        foreach (string column in columns)
            tail = Regex.Replace(tail, @"(?<![.@\w])" + Regex.Escape(column) + @"\b(?!\s*=)", table + "." + column);
        return text[..(set + "DO UPDATE SET".Length)] + tail;
    }

    /// <summary>The primary key of every table of the schema, for INSERT OR REPLACE.</summary>
    private static readonly Lazy<Dictionary<string, string[]>> Keys = new(() =>
    {
        var keys = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var (_, sql) in Storage.Schema.Migrations)
            foreach (Match table in Regex.Matches(sql, @"CREATE TABLE IF NOT EXISTS (\w+)\s*\((.*?)\)\s*(WITHOUT ROWID)?;", RegexOptions.Singleline))
            {
                string body = table.Groups[2].Value;
                var composite = Regex.Match(body, @"PRIMARY KEY\s*\(([^)]*)\)");
                if (composite.Success) keys[table.Groups[1].Value] = composite.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries);
                else if (Regex.Match(body, @"(\w+)\s+\w+\s+PRIMARY KEY") is { Success: true } single) keys[table.Groups[1].Value] = [single.Groups[1].Value];
            }
        return keys;
    });

    /// <summary>A migration's statements in PostgreSQL's form.</summary>
    public static string Schema(string sql)
    {
        var text = new StringBuilder("CREATE COLLATION IF NOT EXISTS nocase (provider = icu, locale = 'und-u-ks-level2', deterministic = false);\n");
        foreach (string raw in sql.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string statement = raw;
            bool withoutRowId = statement.EndsWith("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase);
            if (withoutRowId) statement = statement[..^"WITHOUT ROWID".Length].TrimEnd();
            var table = Regex.Match(statement, @"^CREATE TABLE IF NOT EXISTS \w+\s*\(");
            if (table.Success && !withoutRowId && !Regex.IsMatch(statement, @"\bINTEGER PRIMARY KEY\b"))
                statement = statement[..table.Length] + "\n    rowid BIGINT GENERATED ALWAYS AS IDENTITY," + statement[table.Length..];
            statement = statement.Replace("INTEGER PRIMARY KEY AUTOINCREMENT", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", StringComparison.Ordinal);
            statement = Regex.Replace(statement, @"\bINTEGER\b", "BIGINT");
            statement = Regex.Replace(statement, @"\bBLOB\b", "BYTEA");
            text.Append(statement).Append(";\n");
        }
        return text.ToString();
    }

    private static readonly ConcurrentDictionary<string, bool> Guarded = new(StringComparer.Ordinal);
    private static readonly Regex Changed = new(@"^\s*(?:INSERT\s+(?:OR\s+\w+\s+)?INTO|UPDATE)\s+(\w+)", RegexOptions.Compiled | RegexOptions.IgnoreCase);

    /// <summary>The tables with a unique column besides their key (a name, a code): the refusals the code catches and goes on from.</summary>
    private static readonly Lazy<HashSet<string>> UniqueTables = new(() =>
    {
        var tables = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (_, sql) in Storage.Schema.Migrations)
            foreach (Match table in Regex.Matches(sql, @"CREATE TABLE IF NOT EXISTS (\w+)\s*\((.*?)\)\s*(WITHOUT ROWID)?;", RegexOptions.Singleline))
                if (table.Groups[2].Value.Contains("UNIQUE", StringComparison.Ordinal)) tables.Add(table.Groups[1].Value);
        return tables;
    });

    /// <summary>
    /// Whether a statement changes a table whose refusal the code may catch and go on from (a name taken): only those
    /// pay for a savepoint. Any other refusal ends its request, and the request's transaction with it.
    /// </summary>
    public static bool MayBeRefused(string sql)
        => Guarded.GetOrAdd(sql, s => Changed.Match(s) is { Success: true } m && UniqueTables.Value.Contains(m.Groups[1].Value));

    /// <summary>Whether the failure is one that running the transaction again may cure (serialisation, deadlock).</summary>
    public static bool MustRetry(Exception e) => e is PostgresException { SqlState: "40001" or "40P01" } or StoreRetryException;

    /// <summary>
    /// What a PostgreSQL failure is to the code: a refused constraint as SQLite's own (the code's checks catch that), a
    /// store that cannot be reached as <see cref="StoreUnavailableException"/>; null for anything else (kept as it is).
    /// </summary>
    public static Exception? Fault(Exception e)
    {
        switch (e)
        {
            case StoreUnavailableException:
                return e;
            case PostgresException p when p.SqlState.StartsWith("23", StringComparison.Ordinal):
                int extended = p.SqlState switch { "23505" => 2067, "23514" => 275, "23502" => 1299, "23503" => 787, _ => 19 };
                return new SqliteException("constraint failed: " + p.ConstraintName, 19, extended);
            case PostgresException p when MustRetry(p):
                return null;
            case PostgresException p when p.SqlState[..2] is "08" or "53" or "57" or "58" or "XX":
                return new StoreUnavailableException(p);
            case PostgresException:
                return null;
            case NpgsqlException or TimeoutException or System.Net.Sockets.SocketException or IOException:
                return new StoreUnavailableException(e);
            case InvalidOperationException when e.Source == "Npgsql":
                return new StoreUnavailableException(e);
            default:
                return null;
        }
    }
}

/// <summary>A write to run again on a fresh snapshot (see <see cref="Db.RetryTakenKeys"/>).</summary>
internal sealed class StoreRetryException(Exception inner) : Exception("run again", inner);

/// <summary>The store could not be reached or failed under a request: the request changed nothing and may be tried again.</summary>
public sealed class StoreUnavailableException(Exception inner) : DbException("the store is unavailable: " + inner.Message, inner);
