/*
 * Turns the loosely typed value list of a network spawn into named fields and back again. Read
 * takes each value by its index in FighterSpawnValues, using the field's initial value as the
 * fallback, and gathers the indices of wrongly typed entries for a single warning. ToValues writes
 * the same layout, so both methods and the index constants must change together. The spawner reads
 * the data once and configures the fighter from it.
 */
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The 26 initial values of a fighter's network instantiation, read safely: a value of the wrong type or
/// missing is logged (once per spawn, naming every bad index) and replaced by a harmless default.
/// </summary>
public sealed class FighterSpawnData
{
    /// <summary>
    /// The initial values of these fields are also the defaults for bad input, because Read passes
    /// each field's current value as its fallback.
    /// </summary>
    public string UserName = "";
    public int CharacterId = 1;
    public int NetworkId;
    public string UserTeam = "";
    /// <summary>
    /// The default for the JSON list fields is an empty list, so a parser still receives valid JSON
    /// when the value is missing.
    /// </summary>
    public string UpgradeData = "[]";
    public string CalculedAttribute = "[]";
    public int RendererLayer;
    public int OutfitIndex;
    public string TransformationData = "[]";
    public int IdleAnimation = 1;
    public int ChargeAnimation = 1;
    public int RunAnimation = 1;
    public int DashProperty = 1;
    public int RaceId;
    public int AlignmentId;
    public int VocationId;
    public string SlotName = "";
    public string Clan = "";
    public string RecoveryItemData = "[]";
    public string PetData = "";
    public int Level;
    public string Trainings = "[]";
    public string InitialStats = "";

    public static FighterSpawnData Read(IReadOnlyList<object?>? values)
    {
        var d = new FighterSpawnData();
        var bad = new List<int>();
        // Any other length gets its own warning, but reading goes on: a short list yields defaults
        // for its tail, and entries beyond the known indices are ignored.
        if (values == null || values.Count != FighterSpawnValues.Count)
            FighterJson.Warn("spawn values", $"{values?.Count ?? 0} values instead of {FighterSpawnValues.Count}; the missing ones get defaults");
        // Replaced only after the warning, so a null list is reported as 0 values and then gives
        // defaults throughout.
        values ??= Array.Empty<object?>();
        d.UserName = Str(values, FighterSpawnValues.UserName, d.UserName, bad);
        d.CharacterId = Int(values, FighterSpawnValues.CharacterId, d.CharacterId, bad);
        d.NetworkId = Int(values, FighterSpawnValues.NetworkId, d.NetworkId, bad);
        d.UserTeam = Str(values, FighterSpawnValues.UserTeam, d.UserTeam, bad);
        d.UpgradeData = Str(values, FighterSpawnValues.UpgradeData, d.UpgradeData, bad);
        d.CalculedAttribute = Str(values, FighterSpawnValues.CalculedAttribute, d.CalculedAttribute, bad);
        d.RendererLayer = Int(values, FighterSpawnValues.RendererLayer, d.RendererLayer, bad);
        d.OutfitIndex = Int(values, FighterSpawnValues.OutfitIndex, d.OutfitIndex, bad);
        d.TransformationData = Str(values, FighterSpawnValues.TransformationData, d.TransformationData, bad);
        d.IdleAnimation = Int(values, FighterSpawnValues.IdleAnimation, d.IdleAnimation, bad);
        d.ChargeAnimation = Int(values, FighterSpawnValues.ChargeAnimation, d.ChargeAnimation, bad);
        d.RunAnimation = Int(values, FighterSpawnValues.RunAnimation, d.RunAnimation, bad);
        d.DashProperty = Int(values, FighterSpawnValues.DashProperty, d.DashProperty, bad);
        // The indices Unused13, Unused18 and Unused20 are not read, so their content can never
        // cause a warning.
        d.RaceId = Int(values, FighterSpawnValues.RaceId, d.RaceId, bad);
        d.AlignmentId = Int(values, FighterSpawnValues.AlignmentId, d.AlignmentId, bad);
        d.VocationId = Int(values, FighterSpawnValues.VocationId, d.VocationId, bad);
        d.SlotName = Str(values, FighterSpawnValues.SlotName, d.SlotName, bad);
        d.Clan = Str(values, FighterSpawnValues.Clan, d.Clan, bad);
        d.RecoveryItemData = Str(values, FighterSpawnValues.RecoveryItemData, d.RecoveryItemData, bad);
        d.PetData = Str(values, FighterSpawnValues.PetData, d.PetData, bad);
        d.Level = Int(values, FighterSpawnValues.Level, d.Level, bad);
        d.Trainings = Str(values, FighterSpawnValues.Trainings, d.Trainings, bad);
        d.InitialStats = Str(values, FighterSpawnValues.InitialStats, d.InitialStats, bad);
        // One message lists all bad indices, for example "wrong type at 1, 22; defaults used".
        if (bad.Count > 0) FighterJson.Warn("spawn values", "wrong type at " + string.Join(", ", bad) + "; defaults used");
        return d;
    }

    /// <summary>The values in wire order (for servers, tools and tests that build a spawn).</summary>
    public object[] ToValues()
    {
        // The 23 fields and three unused slots fill all 26 places. Passing the result to Read
        // gives equal fields as long as no string is null; a null would come back as its default.
        var v = new object[FighterSpawnValues.Count];
        v[FighterSpawnValues.UserName] = UserName;
        v[FighterSpawnValues.CharacterId] = CharacterId;
        v[FighterSpawnValues.NetworkId] = NetworkId;
        v[FighterSpawnValues.UserTeam] = UserTeam;
        v[FighterSpawnValues.UpgradeData] = UpgradeData;
        v[FighterSpawnValues.CalculedAttribute] = CalculedAttribute;
        v[FighterSpawnValues.RendererLayer] = RendererLayer;
        v[FighterSpawnValues.OutfitIndex] = OutfitIndex;
        v[FighterSpawnValues.TransformationData] = TransformationData;
        v[FighterSpawnValues.IdleAnimation] = IdleAnimation;
        v[FighterSpawnValues.ChargeAnimation] = ChargeAnimation;
        v[FighterSpawnValues.RunAnimation] = RunAnimation;
        v[FighterSpawnValues.DashProperty] = DashProperty;
        // The unused slots get an integer so that no entry is left null and the later indices keep
        // their places.
        v[FighterSpawnValues.Unused13] = 1;
        v[FighterSpawnValues.RaceId] = RaceId;
        v[FighterSpawnValues.AlignmentId] = AlignmentId;
        v[FighterSpawnValues.VocationId] = VocationId;
        v[FighterSpawnValues.SlotName] = SlotName;
        v[FighterSpawnValues.Unused18] = 0;
        v[FighterSpawnValues.Clan] = Clan;
        v[FighterSpawnValues.Unused20] = 0;
        v[FighterSpawnValues.RecoveryItemData] = RecoveryItemData;
        v[FighterSpawnValues.PetData] = PetData;
        v[FighterSpawnValues.Level] = Level;
        v[FighterSpawnValues.Trainings] = Trainings;
        v[FighterSpawnValues.InitialStats] = InitialStats;
        return v;
    }

    private static string Str(IReadOnlyList<object?> v, int i, string fallback, List<int> bad)
    {
        // An index past the end is not added to the bad list, because the length warning already
        // covers it.
        if (i >= v.Count) return fallback;
        // A null entry fails this test too and is reported as a wrong type.
        if (v[i] is string s) return s;
        bad.Add(i);
        return fallback;
    }

    private static int Int(IReadOnlyList<object?> v, int i, int fallback, List<int> bad)
    {
        if (i >= v.Count) return fallback;
        switch (v[i])
        {
            case int n: return n;
            // A long is accepted only if it fits, so the cast cannot change it: 70000 passes,
            // while 5000000000 is reported and replaced by the fallback.
            case long l when l is >= int.MinValue and <= int.MaxValue: return (int)l;
            // Shorts and bytes widen to int without loss, so a sender may use a smaller type for
            // small numbers.
            case short s: return s;
            case byte b: return b;
        }
        // Null, strings such as "5", floating-point numbers and other integer types end up here;
        // nothing is parsed or rounded.
        bad.Add(i);
        return fallback;
    }
}
