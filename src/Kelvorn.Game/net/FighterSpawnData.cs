/*
 * Turns a fighter's untyped list of spawn values into a typed record. Read checks count and types
 * before it casts anything, so a list that does not match gives null instead of a cast exception.
 */
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Game.Net;

/// <summary>A fighter's 26 spawn values, read by name.</summary>
public sealed record FighterSpawnData(
    string UserName, int CharacterId, int NetworkId, string UserTeam, string UpgradeData, string CalculedAttribute,
    int RendererLayer, int OutfitIndex, string TransformationData, int IdleAnimation, int ChargeAnimation, int RunAnimation,
    int DashPropertyId, int VocationId, string RecoveryItemsData, string PetData, int CharacterLevel, string CharacterTrainingData,
    InitialStatsData InitialStats)
{
    /// <summary>The values in wire order; null when their count or types are not the fighter's.</summary>
    public static FighterSpawnData? Read(IReadOnlyList<object> v)
    {
        if (v.Count != FighterSpawnValues.Count) return null;
        // The runtime type must match exactly, because unboxing does not convert: a boxed long
        // would make the (int) casts below throw. Values that the record does not keep are checked
        // too.
        for (int i = 0; i < v.Count; i++)
            if (v[i].GetType() != FighterSpawnValues.Types[i]) return null;
        // Stats text that cannot be parsed, or parses to null, does not reject the fighter;
        // default stats are used instead.
        var stats = WireJson.TryDeserialize<InitialStatsData>((string)v[FighterSpawnValues.InitialStats], out var s, out _) && s != null ? s : new InitialStatsData();
        return new FighterSpawnData(
            (string)v[FighterSpawnValues.UserName], (int)v[FighterSpawnValues.CharacterId], (int)v[FighterSpawnValues.NetworkId],
            (string)v[FighterSpawnValues.UserTeam], (string)v[FighterSpawnValues.UpgradeData], (string)v[FighterSpawnValues.CalculedAttribute],
            (int)v[FighterSpawnValues.RendererLayer], (int)v[FighterSpawnValues.OutfitIndex], (string)v[FighterSpawnValues.TransformationData],
            (int)v[FighterSpawnValues.IdleAnimation], (int)v[FighterSpawnValues.ChargeAnimation], (int)v[FighterSpawnValues.RunAnimation],
            (int)v[FighterSpawnValues.DashProperty], (int)v[FighterSpawnValues.VocationId], (string)v[FighterSpawnValues.RecoveryItemData],
            (string)v[FighterSpawnValues.PetData], (int)v[FighterSpawnValues.Level], (string)v[FighterSpawnValues.Trainings], stats);
    }
}
