/*
 * Checks that opening a database moves the technique slots of stored characters down by one, once
 * per file. The test prepares SQLite files over plain connections, opens and disposes Database to
 * let the conversion run, then reads the raw row again. The order of steps tells the two cases
 * apart: the old file gets its tables and row before Database first opens it, the fresh one gets
 * its row only after Database has made it.
 */
using Kelvorn.Backend.Storage;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>A file written when technique slots counted from 1 (the Z technique on 5) opens with its slots counted from 0, once.</summary>
public sealed class TechniqueSlotLayoutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-slots-" + Guid.NewGuid().ToString("N"));

    public TechniqueSlotLayoutTests() => Directory.CreateDirectory(_dir);

    // A step with the old slots: two common techniques on 1 and 2, the Z technique on 5, and a stray 6; the equipped slot holds a copy.
    private const string OldCharacter = """
        {"character_id":1,"transformation_inventories":[{"id":1,"transformation_id":1,"transformation_index":0,"enabled":true,"equipped_techniques":[
          {"techniques_slots_id":1,"technique":{"id":1}},{"techniques_slots_id":2,"technique":{"id":2}},
          {"techniques_slots_id":5,"technique":{"id":3}},{"techniques_slots_id":6,"technique":{"id":4}}]}],
         "equipped_slots_transformations":[{"character_transformations_slots_id":1,"transformation_inventory":{"id":1,"transformation_id":1,"transformation_index":0,"enabled":true,
           "equipped_techniques":[{"techniques_slots_id":5,"technique":{"id":3}}]}}]}
        """;

    /// <summary>
    /// Pooling is off so that the file is released as soon as the connection is disposed, leaving
    /// it free for Database and for the final delete.
    /// </summary>
    private static void Exec(string path, string sql, params (string, object)[] args)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }

    private static string Stored(string path)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT data FROM characters WHERE user_id = 1 AND character_id = 1";
        return (string)cmd.ExecuteScalar()!;
    }

    private static int[] Slots(JToken list) => list.Select(e => (int)e["techniques_slots_id"]!).ToArray();

    [Fact]
    public void An_old_file_moves_its_slots_down_once_and_a_file_made_now_is_left_as_it_is()
    {
        string old = Path.Combine(_dir, "old.db");
        // Only the bare tables, with no Database involved, so the file lacks the mark that a newly
        // made one gets.
        Exec(old, Schema.Sql);
        Exec(old, "INSERT INTO characters (user_id, character_id, data) VALUES (1, 1, $d)", ("$d", OldCharacter));
        new Database(old).Dispose();
        var moved = JObject.Parse(Stored(old));
        // Slots 1, 2 and 5 become 0, 1 and 4, the stray 6 is dropped, and technique 3 stays with
        // its slot.
        Assert.Equal(new[] { 0, 1, 4 }, Slots(moved["transformation_inventories"]![0]!["equipped_techniques"]!));
        Assert.Equal(3, (int)moved["transformation_inventories"]![0]!["equipped_techniques"]![2]!["technique"]!["id"]!);
        // The equipped slot holds its own copy of the list, which must move as well.
        Assert.Equal(new[] { 4 }, Slots(moved["equipped_slots_transformations"]![0]!["transformation_inventory"]!["equipped_techniques"]!));

        // Opened again, nothing moves a second time.
        string once = Stored(old);
        new Database(old).Dispose();
        Assert.Equal(once, Stored(old));

        // A file made now is marked at its making: its slot 1 stays slot 1.
        string fresh = Path.Combine(_dir, "fresh.db");
        new Database(fresh).Dispose();
        Exec(fresh, "INSERT INTO characters (user_id, character_id, data) VALUES (1, 1, $d)", ("$d", OldCharacter));
        new Database(fresh).Dispose();
        // Even the stray 6 remains, so what decides is the file's mark and not the slot numbers
        // found in it.
        Assert.Equal(new[] { 1, 2, 5, 6 }, Slots(JObject.Parse(Stored(fresh))["transformation_inventories"]![0]!["equipped_techniques"]!));
    }

    public void Dispose()
    {
        // Pooled connections can keep files open, which on Windows blocks deletion; a directory
        // that still cannot be removed is left behind without failing the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
