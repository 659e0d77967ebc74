using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Storage;

/// <summary>
/// Technique slots count from 0: the common slots 0 to 3 and the Z slot 4. Files written before counted them
/// from 1, with the Z technique on 5; the first opening of such a file moves every stored slot down by one,
/// once, and marks the file so that it never happens again. A slot that has no place in the new count
/// (the old 6, never offered) is dropped.
/// </summary>
public static class TechniqueSlotLayout
{
    public const string Mark = "technique_slots_from_zero";

    public static void Apply(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        Exec(connection, tx, "CREATE TABLE IF NOT EXISTS layout_marks (name TEXT PRIMARY KEY) WITHOUT ROWID;");
        using (var seen = connection.CreateCommand())
        {
            seen.Transaction = tx;
            seen.CommandText = "SELECT COUNT(*) FROM layout_marks WHERE name = $n";
            seen.Parameters.AddWithValue("$n", Mark);
            if (Convert.ToInt64(seen.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0) return;
        }
        var changed = new List<(long User, long Character, string Data)>();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT user_id, character_id, data FROM characters";
            using var rows = read.ExecuteReader();
            while (rows.Read())
                if (Renumber(rows.GetString(2)) is { } data) changed.Add((rows.GetInt64(0), rows.GetInt64(1), data));
        }
        foreach (var (user, character, data) in changed)
        {
            using var write = connection.CreateCommand();
            write.Transaction = tx;
            write.CommandText = "UPDATE characters SET data = $d WHERE user_id = $u AND character_id = $c";
            write.Parameters.AddWithValue("$d", data);
            write.Parameters.AddWithValue("$u", user);
            write.Parameters.AddWithValue("$c", character);
            write.ExecuteNonQuery();
        }
        using (var mark = connection.CreateCommand())
        {
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO layout_marks (name) VALUES ($n)";
            mark.Parameters.AddWithValue("$n", Mark);
            mark.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The stored character with its slots counted from 0, or null when it has none to move (or cannot be read).</summary>
    public static string? Renumber(string stored)
    {
        JToken root;
        try { root = JToken.Parse(stored); }
        catch (JsonException) { return null; }
        bool any = false;
        foreach (var list in root.SelectTokens("$..equipped_techniques").OfType<JArray>().ToList())
            foreach (var entry in list.OfType<JObject>().ToList())
            {
                if (entry["techniques_slots_id"] is not JValue { Type: JTokenType.Integer } value) continue;
                int slot = value.Value<int>() - 1;
                any = true;
                if (slot is < 0 or > Endpoints.CharacterEndpoints.ZTechniqueSlot) entry.Remove();
                else entry["techniques_slots_id"] = slot;
            }
        return any ? root.ToString(Formatting.None) : null;
    }

    private static void Exec(SqliteConnection connection, SqliteTransaction tx, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
