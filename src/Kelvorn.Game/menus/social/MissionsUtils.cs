/*
 * Builds display lines, with inline sprite and colour tags, for mission objectives, rewards and
 * step requirements. The public methods keep no state: they read the records handed to them, take
 * wording from TranslateHandler and return a new list. Objective lines also depend on the player's
 * progress, so an objective is matched to its progress entry by id, and a finished one is marked
 * with a sprite and greyed.
 */
using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>Turns a mission's records into the lines of the objectives, rewards and requirements boxes.</summary>
public static class MissionsUtils
{
    /// <summary>
    /// Leads a finished objective's line: before the counter for score objectives, before the grey
    /// text in Add for the other kinds.
    /// </summary>
    public const string Done = "<sprite=12>";

    private static string T(string key) => TranslateHandler.GetMessage(key, "");

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The objective lines of a step: objectives past the shown progress step are left out.</summary>
    public static List<string> GetObjectivesPhrases(DBMissionStepData data, DBMissionStep step, DBMissionProgress? progress, bool initialized, MapList? maps = null)
    {
        var lines = new List<string>();
        string w1 = T("a185"), w2 = T("a187"), w3 = T("a188"), w4 = T("a189"), w5 = T("a190"), w6 = T("a191");
        var objectives = step.objectives;
        // With progress_step 1, objectives of steps 0 and 1 are listed and one of step 2 is
        // skipped by the checks below.
        int shown = data.progress_step;

        foreach (var o in objectives.scoreObjectives)
        {
            if (o.step > shown) continue;
            // A missing entry is not logged here, unlike in the lists below: the line shows a
            // score of 0 and counts as not done.
            var entry = initialized ? progress?.progress.Find(p => p.objectiveId == o.id) : null;
            bool done = entry?.complete ?? false;
            // A score of 3 out of 10 gives (3/10) in yellow. Before the mission is initialized
            // there is no counter, only the text.
            string prefix = initialized
                ? (done ? Done : "") + "<color=yellow>(" + N(entry?.score ?? 0) + "/" + N(o.targetScore) + ")</color> "
                : "";
            string text = w1 + " " + N(o.targetScore) + " " + w2;
            foreach (var rule in o.rules.characterRules)
                if (rule.objectiveType == MissionObjectiveType.PlayWith) text += " " + w3 + " " + (rule.character?.name ?? "");
            foreach (var rule in o.rules.mapRules)
            {
                // The rule adds nothing when no map list was given or the lookup finds no map.
                var map = maps?.GetMap(rule.map_id);
                if (map != null) text += " " + w4 + " " + TranslateHandler.GetMessage(map.tittleHash, map.tittleHash);
            }
            // The prefix stays outside Grey, so the counter keeps its yellow on a finished line.
            lines.Add(prefix + (done ? Grey(text) : text));
        }
        foreach (var o in objectives.userCharactersStorageObjectives)
        {
            if (o.step > shown) continue;
            // Testing initialized first skips Found, so a mission that has not started logs no
            // error for its absent progress.
            bool done = initialized && Found(progress?.storages.Find(p => p.objectiveId == o.id)?.complete, "storage", o.id);
            // The wording's key is built from both numbers: storageId 2 and stage 1 look up
            // s_o_2_1.
            Add(lines, T(string.Format(CultureInfo.InvariantCulture, "s_o_{0}_{1}", o.storageId, o.stage)), done);
        }
        foreach (var o in objectives.userCharactersUpgradesObjectives)
        {
            if (o.step > shown) continue;
            bool done = initialized && Found(progress?.upgrades.Find(p => p.objectiveId == o.id)?.complete, "upgrade", o.id);
            Add(lines, "Upgrade <color=yellow>" + (o.upgrade?.name ?? "") + "</color> " + w5 + " <color=yellow>" + N(o.upgradeIndex) + "</color> " + w3
                + " <color=yellow>" + (o.character?.name ?? "") + "</color>", done);
        }
        foreach (var o in objectives.userCharactersTrainingsObjectives)
        {
            if (o.step > shown) continue;
            bool done = initialized && Found(progress?.trainings.Find(p => p.objectiveId == o.id)?.complete, "training", o.id);
            Add(lines, w6 + " <color=yellow>" + (o.training?.name ?? "") + "</color> " + w5 + " <color=yellow>" + N(o.training_index) + "</color> " + w3
                + " <color=yellow>" + (o.character?.name ?? "") + "</color>", done);
        }
        if (data.mission_complete && step.completeOnNPC) lines.Add(T("m_n_p_c_1"));
        return lines;
    }

    // A started mission whose progress lacks an objective's entry: logged, and the objective shown as not done.
    private static bool Found(bool? complete, string kind, int id)
    {
        // Null means that no entry matched or there was no progress at all; false comes from a
        // real, unfinished entry and is not logged.
        if (complete != null) return complete.Value;
        Log.Write("ERROR: no progress for the " + kind + " objective " + N(id));
        return false;
    }

    private static string Grey(string text) => " <color=grey>" + text + "</color>";

    private static void Add(List<string> lines, string text, bool done) => lines.Add(done ? Done + Grey(text) : text);

    /// <summary>
    /// Lines follow the order of the loops, one per reward. A missing nested record becomes an
    /// empty name, so its reward still gets a line.
    /// </summary>
    public static List<string> GetRewardsPhrases(DBMissionRewards rewards)
    {
        var lines = new List<string>();
        string x1 = T("a193"), x2 = T("mission_joins"), x3 = T("a194"), x4 = T("a175"), x5 = T("a195"), x6 = T("a196");
        foreach (var coin in rewards.coins)
        {
            // The id picks both the sprite and the name key: id 3 gives sprite 3 and c_3. A coin
            // without data uses 0 for both.
            int id = coin.data?.id ?? 0;
            lines.Add(string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1} {2}", id, coin.amount, T("c_" + N(id))));
        }
        foreach (var c in rewards.characters) lines.Add((c.data?.name ?? "") + " " + x2);
        foreach (var e in rewards.experience) lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}", e.amount, x1));
        foreach (var e in rewards.battlePassExperience) lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}", e.amount, x3));
        foreach (var t in rewards.transformations)
            lines.Add((t.character?.name ?? "") + " " + (t.character_transformation?.name ?? "") + " " + x4 + " " + N(t.transformation_index));
        foreach (var e in rewards.charactersExperience)
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} <color=yellow>{3}</color>", e.amount, x1, x5, e.character?.name ?? ""));
        foreach (var s in rewards.characterSkins)
            lines.Add(x6 + " skin <color=yellow>" + (s.skin?.name ?? "") + "</color> " + x5 + " <color=yellow>" + (s.character?.name ?? "") + "</color>");
        foreach (var o in rewards.requestingCharacterOutfitItems)
            lines.Add("Item <color=yellow>" + T(o.itemName) + "</color> " + x5 + " <color=yellow>" + o.characterNameHash + "</color>");
        return lines;
    }

    public static List<string> GetRequirementsPhrases(DBMissionStepRequirements requirements)
        => requirements.characterLevelRequirements
            .Select(r => string.Format(CultureInfo.InvariantCulture, "Require<color=yellow> level {0}</color> {1} <color=yellow>{2}</color>", r.level, T("a195"), r.character?.name ?? ""))
            .ToList();
}
