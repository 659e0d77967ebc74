namespace Kelvorn.Backend.Storage;

/// <summary>
/// Tables of the backend and the version of their shape. A new file gets the tables and the version; a file of an
/// older version is brought up by the migrations after its version, in one transaction; a file of this version is
/// checked, never repaired (a table gone is damage, and making it anew empty would lose every account's rows); a
/// file of a newer version is refused. A change of shape adds a migration and moves <see cref="Version"/>.
/// </summary>
public static class Schema
{
    /// <summary>The shape this code reads and writes.</summary>
    public const int Version = 1;

    /// <summary>What brings a file from the version before to each version (1: from a file made before versions were kept).</summary>
    public static readonly IReadOnlyList<(int Version, string Sql)> Migrations = [(1, Sql)];

    /// <summary>The tables a file of this version holds.</summary>
    public static IReadOnlyList<string> Tables { get; } = System.Text.RegularExpressions.Regex
        .Matches(Sql, @"CREATE TABLE IF NOT EXISTS (\w+)").Select(m => m.Groups[1].Value).ToArray();

    /// <summary>Brings an open connection's file to this version, or throws why it can't be served.</summary>
    public static void Apply(Microsoft.Data.Sqlite.SqliteConnection c)
    {
        long version = Scalar(c, "PRAGMA user_version");
        if (version > Version)
            throw new InvalidOperationException($"the database was made by a newer backend (schema {version}; this one reads {Version}).");
        if (version < Version)
        {
            using var tx = c.BeginTransaction();
            foreach (var (to, sql) in Migrations)
            {
                if (to <= version) continue;
                using var step = c.CreateCommand();
                step.Transaction = tx;
                step.CommandText = sql + $";PRAGMA user_version = {to};";
                step.ExecuteNonQuery();
            }
            tx.Commit();
        }
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var list = c.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var r = list.ExecuteReader();
            while (r.Read()) present.Add(r.GetString(0));
        }
        var missing = Tables.Where(t => !present.Contains(t)).ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException($"the database's schema is damaged (missing: {string.Join(", ", missing)}); it is not repaired, so that no data is lost: restore it from a copy.");
    }

    private static long Scalar(Microsoft.Data.Sqlite.SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Tables read and written only by their key keep their rows in the key's tree (WITHOUT ROWID): one tree to
    // change per row instead of a table and its index. Files made before keep their own form; the statements are the same.
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            platform_id TEXT NOT NULL UNIQUE,
            nickname TEXT UNIQUE COLLATE NOCASE,
            enabled INTEGER NOT NULL DEFAULT 1,
            created_at INTEGER NOT NULL,
            equipped_character INTEGER NOT NULL DEFAULT -1,
            equipped_pet INTEGER,
            statistics TEXT NOT NULL,
            last_hours_reward INTEGER NOT NULL DEFAULT 0,
            last_free_spin INTEGER NOT NULL DEFAULT 0,
            daily_gift_day INTEGER NOT NULL DEFAULT -1
        );
        CREATE TABLE IF NOT EXISTS tokens (
            hash BLOB PRIMARY KEY,
            user_id INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS tokens_user ON tokens(user_id, created_at);
        CREATE TABLE IF NOT EXISTS coins (
            user_id INTEGER NOT NULL,
            coin_id INTEGER NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (user_id, coin_id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS cards (
            user_id INTEGER NOT NULL,
            card_id INTEGER NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (user_id, card_id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS characters (
            user_id INTEGER NOT NULL,
            character_id INTEGER NOT NULL,
            data TEXT NOT NULL,
            updated_seq INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, character_id)
        );
        CREATE TABLE IF NOT EXISTS pets (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL,
            pet_id INTEGER NOT NULL,
            classification INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS pets_user ON pets(user_id);
        CREATE TABLE IF NOT EXISTS chests (
            user_id INTEGER NOT NULL,
            code TEXT NOT NULL UNIQUE,
            chest_id INTEGER NOT NULL,
            started_at INTEGER,
            ready_at INTEGER,
            created_seq INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS chests_user ON chests(user_id);
        CREATE TABLE IF NOT EXISTS claims (
            user_id INTEGER NOT NULL,
            key TEXT NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (user_id, key)
        );
        CREATE TABLE IF NOT EXISTS counters (
            user_id INTEGER NOT NULL,
            key TEXT NOT NULL,
            period INTEGER NOT NULL,
            count INTEGER NOT NULL,
            PRIMARY KEY (user_id, key)
        );
        CREATE TABLE IF NOT EXISTS missions (
            user_id INTEGER NOT NULL,
            mission_id INTEGER NOT NULL,
            character_id INTEGER NOT NULL DEFAULT 0,
            step INTEGER NOT NULL DEFAULT 0,
            progress INTEGER NOT NULL DEFAULT 0,
            completed INTEGER NOT NULL DEFAULT 0,
            period INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, mission_id, character_id)
        );
        CREATE TABLE IF NOT EXISTS battle_pass (
            user_id INTEGER NOT NULL,
            battle_pass_id INTEGER NOT NULL,
            experience INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (user_id, battle_pass_id)
        );
        CREATE TABLE IF NOT EXISTS battle_pass_licenses (
            user_id INTEGER NOT NULL,
            battle_pass_id INTEGER NOT NULL,
            license INTEGER NOT NULL,
            PRIMARY KEY (user_id, battle_pass_id, license)
        );
        CREATE TABLE IF NOT EXISTS score_events (
            user_id INTEGER NOT NULL,
            character_id INTEGER NOT NULL,
            kind TEXT NOT NULL,
            amount INTEGER NOT NULL,
            at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS score_events_at ON score_events(kind, at);
        CREATE TABLE IF NOT EXISTS match_results (
            match_id TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS server_events (
            event_id TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS user_privileges (
            user_id INTEGER NOT NULL,
            privileges_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, privileges_id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS guilds (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            tag TEXT NOT NULL UNIQUE COLLATE NOCASE,
            description TEXT NOT NULL,
            tag_color INTEGER NOT NULL DEFAULT 1,
            global_score INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS guild_members (
            user_id INTEGER PRIMARY KEY,
            guild_id INTEGER NOT NULL,
            privilege INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_invitations (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            guild_id INTEGER NOT NULL,
            from_user INTEGER NOT NULL,
            to_user INTEGER NOT NULL,
            message TEXT NOT NULL,
            created_at INTEGER NOT NULL,
            UNIQUE (guild_id, to_user)
        );
        """;
}
