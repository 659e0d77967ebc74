using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Seed;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Daily, account and character missions; each completion is rewarded once (daily ones once a day).</summary>
public static class MissionEndpoints
{
    public static void Map(ApiRouter r)
    {
        r.Post("mission/requestMission", c =>
        {
            var m = AccountMission(c, c.Fields.Int("mission_id"));
            OnlyStartedOfItsList(c, m, 0);
            Start(c, m, 0);
            return new JObject { ["data"] = new JObject { ["general_missions"] = General(c), ["daily_missions"] = Daily(c) } };
        });
        r.Post("mission/completeMission", CompleteMission);
        // The daily list rides along, so a window opened after play shows the count the game servers reached.
        r.Get("mission/listAvaiableMissions", c => new JObject { ["general_missions"] = General(c), ["daily_missions"] = Daily(c) });
        r.Get("mission/listCharacterMissions", c =>
        {
            int characterId = c.Fields.Int("character_id");
            UserStore.RequireCharacter(c, characterId);
            return new JObject { ["character_missions"] = CharacterMissions(c, characterId) };
        });
        r.Post("mission/requestStartCharacterMission", StartCharacterMission);
        r.Post("mission/completeCharacterMission", CompleteCharacterMission);
    }

    /// <param name="Count">How far the game servers' count of the mission's objective has come.</param>
    /// <param name="Held">The stage the character holds of the storage a storage objective asks for.</param>
    private sealed record Progress(int Step, bool Started, bool Completed, int Count = 0, int Held = 0)
    {
        /// <summary>
        /// Whether the mission's objective is met: a handed-in mission's always is, a counted one's once its count
        /// reaches the goal, a storage one's once the character holds the stage.
        /// </summary>
        public bool Met(SeedData.Mission m) => m.Objective switch
        {
            { Kind: SeedData.MissionObjective.StorageKind } o => Held >= o.Stage,
            _ => !m.Counted || Count >= m.Goal,
        };
    }

    /// <summary>The stage of the storage a mission's storage objective asks for, as the character's record holds it.</summary>
    private static int Held(SeedData.Mission m, CharacterRecord? character)
        => m.Objective is { Kind: SeedData.MissionObjective.StorageKind } o && character != null
            ? character.Storages.Where(s => s.StoragesId == o.Target).Select(s => s.Stage).DefaultIfEmpty(0).Max() : 0;

    private static CharacterRecord? StorageOwner(ApiContext c, IEnumerable<SeedData.Mission> missions, int characterId)
        => characterId > 0 && missions.Any(m => m.Objective?.Kind == SeedData.MissionObjective.StorageKind) ? UserStore.RequireCharacter(c, characterId) : null;

    private static long PeriodOf(ApiContext c, SeedData.Mission m) => m.Kind == "daily" ? c.Day : 0;

    private static Progress Load(ApiContext c, SeedData.Mission m, int characterId)
    {
        var rows = c.Db.Query("SELECT step, completed, period, progress FROM missions WHERE user_id = $u AND mission_id = $m AND character_id = $c",
            r => (Step: r.GetInt32(0), Completed: r.GetInt32(1) != 0, Period: r.GetInt64(2), Count: r.GetInt32(3)), ("$u", c.UserId), ("$m", m.Id), ("$c", characterId));
        if (rows.Count == 0) return new Progress(0, false, false);
        return Of(c, m, (rows[0].Step, rows[0].Completed, rows[0].Period), rows[0].Count) with { Held = Held(m, StorageOwner(c, new[] { m }, characterId)) };
    }

    private static Progress Of(ApiContext c, SeedData.Mission m, (int Step, bool Completed, long Period) row, int count = 0)
        => row.Period != PeriodOf(c, m) ? new Progress(0, false, false) : new Progress(row.Step, true, row.Completed, count);

    /// <summary>Every stored mission row of one owner (0 for the account) in one query, for the lists.</summary>
    private static Dictionary<int, (int Step, bool Completed, long Period, int Count)> Rows(ApiContext c, int characterId)
        => c.Db.Query("SELECT mission_id, step, completed, period, progress FROM missions WHERE user_id = $u AND character_id = $c",
                r => (Id: r.GetInt32(0), Row: (r.GetInt32(1), r.GetInt32(2) != 0, r.GetInt64(3), r.GetInt32(4))), ("$u", c.UserId), ("$c", characterId))
            .ToDictionary(x => x.Id, x => x.Row);

    private static JArray List(ApiContext c, IEnumerable<SeedData.Mission> missions, int characterId)
    {
        var rows = Rows(c, characterId);
        var list = missions.ToList();
        var character = StorageOwner(c, list, characterId);
        return new JArray(list.Select(m => MissionJson(m, rows.TryGetValue(m.Id, out var row)
            ? Of(c, m, (row.Step, row.Completed, row.Period), row.Count) with { Held = Held(m, character) } : new Progress(0, false, false))));
    }

    /// <summary>Writes a mission's state; a new step starts its count again.</summary>
    private static void Save(ApiContext c, SeedData.Mission m, int characterId, int step, bool completed, int count = 0)
        => c.Db.Exec("INSERT INTO missions (user_id, mission_id, character_id, step, completed, period, progress) VALUES ($u, $m, $c, $s, $d, $p, $n) " +
                     "ON CONFLICT(user_id, mission_id, character_id) DO UPDATE SET step = excluded.step, completed = excluded.completed, period = excluded.period, progress = excluded.progress",
            ("$u", c.UserId), ("$m", m.Id), ("$c", characterId), ("$s", step), ("$d", completed ? 1 : 0), ("$p", PeriodOf(c, m)), ("$n", count));

    /// <summary>
    /// An event a game server saw the player make: every started, unfinished mission of the account (and of the
    /// character) that counts it moves on by the amount, never past its goal. Returns the missions it moved.
    /// </summary>
    internal static JArray CountObjective(ApiContext c, int characterId, string kind, int target, int amount)
    {
        var moved = new JArray();
        foreach (var m in c.Seed.Missions)
        {
            if (m.Objective is not { } o || o.Kind != kind || (o.Target != 0 && o.Target != target)) continue;
            if (m.Kind is not ("account" or "daily" or "character")) continue;
            int owner = m.Kind == "character" ? characterId : 0;
            if (m.Kind == "character" && characterId <= 0) continue;
            var p = Load(c, m, owner);
            if (!p.Started || p.Completed || p.Count >= m.Goal) continue;
            int count = Math.Min(m.Goal, p.Count + amount);
            Save(c, m, owner, p.Step, false, count);
            moved.Add(new JObject { ["mission_id"] = m.Id, ["character_id"] = owner, ["progress"] = count, ["goal"] = m.Goal });
        }
        return moved;
    }

    /// <summary>
    /// One mission as the menus read it. A counted mission's step is met once the game servers' count reaches
    /// its goal; a handed-in one's counts as met once started. The completion request hands a met step in and
    /// advances it; a finished mission has no step.
    /// </summary>
    private static JObject MissionJson(SeedData.Mission m, Progress p)
    {
        var text = CatalogueText.GetValue(m, Texts);
        bool finished = p.Completed;
        bool started = p.Started && !finished;
        bool met = started && p.Met(m);
        int score = !started ? 0 : m.Counted ? Math.Min(p.Count, m.Goal) : met ? m.Goal : 0;
        int step = finished ? m.Steps : p.Step;
        // An NPC-told mission shows a met step through its progress step and is handed in at the NPC.
        bool told = m.MetProgressSteps.Count > 0;
        int progressStep = met && step < m.MetProgressSteps.Count ? m.MetProgressSteps[step] : step;
        return new JObject
        {
            ["mission"] = new JRaw(text.Mission),
            ["mission_step_data"] = new JObject
            {
                ["step"] = step,
                ["initialized"] = started,
                ["step_avaiable"] = !finished,
                ["mission_complete"] = met && !told,
                ["progress_step"] = progressStep,
                ["mission_progress"] = new JObject
                {
                    ["progress"] = new JArray(new JObject { ["objective_id"] = m.Id, ["score"] = score, ["target_score"] = m.Goal, ["complete"] = met, ["step"] = step }),
                    ["progress_step"] = step,
                    ["complete"] = met,
                },
            },
            ["mission_step"] = finished ? JValue.CreateNull() : StepJson(m, step),
            ["mission_rewards"] = new JRaw(text.Rewards),
        };
    }

    /// <summary>
    /// A mission's compact text for its progress. It depends on the catalogue and on the step, started and
    /// finished flags alone, so each of the few texts a mission can have is written once and kept with it.
    /// </summary>
    private static string WrittenMission(SeedData.Mission m, Progress p)
    {
        var texts = WrittenMissions.GetValue(m, _ => new System.Collections.Concurrent.ConcurrentDictionary<Progress, string>());
        if (texts.TryGetValue(p, out var text)) return text;
        text = MissionJson(m, p).ToString(Newtonsoft.Json.Formatting.None);
        // The step comes from a stored row: a bound keeps a damaged one from filling the table.
        if (texts.Count < 4 * (m.Steps + 2) * (m.Counted ? m.Goal + 1 : 1)) texts.TryAdd(p, text);
        return text;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SeedData.Mission,
        System.Collections.Concurrent.ConcurrentDictionary<Progress, string>> WrittenMissions = new();

    private static JObject StepJson(SeedData.Mission m, int step) => new()
    {
        ["name_hash"] = m.NameHash,
        ["description_hash"] = m.DescriptionHash,
        ["step"] = step,
        ["icon_hash"] = m.IconHash,
        ["complete_on_npc"] = false,
        ["objectives"] = new JObject
        {
            ["score_objectives"] = new JArray(new JObject { ["id"] = m.Id, ["target_score"] = m.Goal, ["step"] = step, ["rules"] = new JObject() }),
        },
    };

    private sealed record MissionText(string Mission, string Rewards);

    /// <summary>The parts of a mission that only the catalogue decides, written once: every mission list sends them.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SeedData.Mission, MissionText> CatalogueText = new();

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SeedData.Mission, MissionText>.CreateValueCallback Texts = m => new MissionText(
        new JObject { ["id"] = m.Id, ["name_hash"] = m.NameHash, ["description_hash"] = m.DescriptionHash, ["missions_type"] = m.MissionsType, ["icon_hash"] = m.IconHash }
            .ToString(Newtonsoft.Json.Formatting.None),
        Rewards(m, true).ToString(Newtonsoft.Json.Formatting.None));

    public static JObject Daily(ApiContext c)
    {
        var list = List(c, c.Seed.Missions.Where(m => m.Kind == "daily"), 0);
        return new JObject { ["missions"] = list, ["time_to_expire"] = UserStore.Time((c.Day + 1) * 86400 - c.Now) };
    }

    /// <summary>The same record as Daily, written from the account's mission rows already read.</summary>
    internal static void WriteDaily(Newtonsoft.Json.JsonWriter w, ApiContext c, Dictionary<int, (int Step, bool Completed, long Period)> rows)
    {
        w.WriteStartObject();
        w.WritePropertyName("missions");
        w.WriteStartArray();
        Dictionary<int, (int Step, bool Completed, long Period, int Count)>? counted = null;
        foreach (var m in c.Seed.Missions)
        {
            if (m.Kind != "daily") continue;
            var p = rows.TryGetValue(m.Id, out var row) ? Of(c, m, row) : new Progress(0, false, false);
            // Only a started counted mission needs its count, read once for them all.
            if (p is { Started: true, Completed: false } && m.Counted) p = p with { Count = (counted ??= Rows(c, 0)).GetValueOrDefault(m.Id).Count };
            w.WriteRawValue(WrittenMission(m, p));
        }
        w.WriteEndArray();
        w.WritePropertyName("time_to_expire");
        UserStore.WriteTime(w, (c.Day + 1) * 86400 - c.Now);
        w.WriteEndObject();
    }

    private static JArray CharacterMissions(ApiContext c, int characterId)
        => List(c, c.Seed.Missions.Where(m => m.Kind == "character"), characterId);

    private static JObject General(ApiContext c)
    {
        int equipped = c.Db.Scalar<int?>("SELECT equipped_character FROM users WHERE id = $u", ("$u", c.UserId)) ?? -1;
        int level = UserStore.Statistics(c).Level;
        return new JObject
        {
            ["character_missions"] = equipped > 0 ? CharacterMissions(c, equipped) : new JArray(),
            ["account_missions"] = List(c, c.Seed.Missions.Where(m => m.Kind == "account" && m.RequiredLevel <= level), 0),
        };
    }

    private static SeedData.Mission AccountMission(ApiContext c, int id)
    {
        var m = c.Seed.GetMission(id);
        if (m == null || m.Kind is not ("account" or "daily")) throw ApiException.Validation("mission_id", 1, "Unknown mission.");
        if (UserStore.Statistics(c).Level < m.RequiredLevel) throw ApiException.Validation("mission_id", 5, "Level too low.");
        return m;
    }

    /// <summary>A list (daily, account, or one character's) has at most one started mission at a time.</summary>
    private static void OnlyStartedOfItsList(ApiContext c, SeedData.Mission m, int characterId)
    {
        bool other = c.Seed.Missions.Any(x => x.Kind == m.Kind && x.Id != m.Id && Load(c, x, characterId) is { Started: true, Completed: false });
        if (other) throw ApiException.Validation("mission_id", 4, "Another mission is in progress.");
    }

    private static void Start(ApiContext c, SeedData.Mission m, int characterId)
    {
        var p = Load(c, m, characterId);
        if (p.Completed) throw ApiException.Validation("mission_id", 3, "Mission already completed.");
        if (!p.Started) Save(c, m, characterId, 0, false);
    }

    /// <summary>Advances a started mission; true when its last step is done (and so its reward is due).</summary>
    private static bool Advance(ApiContext c, SeedData.Mission m, int characterId)
    {
        var p = Load(c, m, characterId);
        if (!p.Started) throw ApiException.Validation("mission_id", 2, "Mission not started.");
        if (p.Completed) throw ApiException.Validation("mission_id", 3, "Mission already completed.");
        if (!p.Met(m)) throw ApiException.Validation("mission_id", 6, "The objective is not met yet.");
        bool done = p.Step + 1 >= m.Steps;
        Save(c, m, characterId, done ? p.Step : p.Step + 1, done);
        return done;
    }

    /// <summary>The reward lists of a mission (empty when nothing was granted).</summary>
    private static JObject Rewards(SeedData.Mission m, bool granted)
    {
        static JArray Amount(int amount) => amount > 0 ? new JArray(new JObject { ["amount"] = amount }) : new JArray();
        return new JObject
        {
            ["coins"] = granted ? new JArray(m.Rewards.Coins.Select(x => new JObject { ["amount"] = x.Amount, ["data"] = new JObject { ["id"] = x.CoinId } })) : new JArray(),
            ["experience"] = granted ? Amount(m.Rewards.Experience) : new JArray(),
            ["battle_pass_experience"] = granted ? Amount(m.BattlePassExperience) : new JArray(),
        };
    }

    private static object CompleteMission(ApiContext c)
    {
        var m = AccountMission(c, c.Fields.Int("mission_id"));
        bool done = Advance(c, m, 0);
        JObject? levelUp = null;
        if (done)
        {
            levelUp = UserStore.Grant(c, m.Rewards);
            BattlePassEndpoints.AddExperience(c, m.BattlePassExperience);
        }
        return new JObject
        {
            ["characters"] = UserStore.CharactersJson(c),
            ["user_battle_pass_data"] = BattlePassEndpoints.UserData(c),
            ["coins"] = UserStore.Coins(c),
            ["daily_missions"] = Daily(c),
            ["general_missions"] = General(c),
            ["user_statistics"] = Json.From(UserStore.Statistics(c)),
            ["rewards"] = Rewards(m, done),
            ["level_up_data"] = (JToken?)levelUp ?? JValue.CreateNull(),
        };
    }

    private static SeedData.Mission CharacterMission(ApiContext c, out int characterId)
    {
        int id = c.Fields.Int("mission_id");
        characterId = c.Fields.Int("character_id");
        var m = c.Seed.GetMission(id);
        if (m == null || m.Kind != "character") throw ApiException.Validation("mission_id", 1, "Unknown mission.");
        UserStore.RequireCharacter(c, characterId);
        return m;
    }

    private static object StartCharacterMission(ApiContext c)
    {
        var m = CharacterMission(c, out int characterId);
        OnlyStartedOfItsList(c, m, characterId);
        Start(c, m, characterId);
        return new JObject { ["data"] = new JObject { ["character_missions"] = CharacterMissions(c, characterId) } };
    }

    private static object CompleteCharacterMission(ApiContext c)
    {
        var m = CharacterMission(c, out int characterId);
        bool done = Advance(c, m, characterId);
        JObject? levelUp = done ? UserStore.Grant(c, m.Rewards, characterId) : null;
        if (done && m.GrantsStorage is { } grant)
        {
            var character = UserStore.RequireCharacter(c, characterId);
            var entry = character.Storages.Find(s => s.StoragesId == grant.StoragesId);
            if (entry == null) character.Storages.Add(new CharacterRecord.StorageEntry { StoragesId = grant.StoragesId, Stage = grant.Stage });
            else entry.Stage = Math.Max(entry.Stage, grant.Stage);
            UserStore.SaveCharacter(c, character);
        }
        return new JObject
        {
            ["characters"] = UserStore.CharactersJson(c),
            ["coins"] = UserStore.Coins(c),
            ["user_statistics"] = Json.From(UserStore.Statistics(c)),
            ["rewards"] = Rewards(m, done),
            ["level_up_data"] = (JToken?)levelUp ?? JValue.CreateNull(),
            ["character_missions"] = CharacterMissions(c, characterId),
        };
    }
}
