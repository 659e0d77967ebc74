namespace Kelvorn.Protocol.Spawn;

/// <summary>The values of "RespawPlayer", by index (0-based), in wire order.</summary>
public static class RespawnValues
{
    public const int CharacterName = 0;
    /// <summary>JSON list of CharacterUpgrade.</summary>
    public const int Upgrades = 1;
    /// <summary>JSON list of CharacterPointsDistribution; "" when offline.</summary>
    public const int PointsDistribution = 2;
    public const int CharacterId = 3;
    /// <summary>Outfit pair JSON {"Item1":bodyId,"Item2":[pieces]}; {"Item1":0,"Item2":null} when none is saved.</summary>
    public const int Outfit = 4;
    public const int OutfitIndex = 5;
    public const int IdleAnimation = 6;
    public const int EnergyAnimation = 7;
    public const int RunAnimation = 8;
    public const int DashProperty = 9;
    /// <summary>Always 1.</summary>
    public const int One = 10;
    public const int RaceId = 11;
    public const int AlignmentId = 12;
    public const int VocationId = 13;
    /// <summary>Always "".</summary>
    public const int Empty = 14;
    /// <summary>Always 0.</summary>
    public const int Zero = 15;
    /// <summary>RespawSettings JSON or the text "null".</summary>
    public const int SpawnSettings = 16;
    /// <summary>NetworkPet JSON or the text "null".</summary>
    public const int Pet = 17;
    public const int Level = 18;
    /// <summary>JSON list of NetworkTransformation.</summary>
    public const int Transformations = 19;
    /// <summary>JSON list of ServerTrainingData; "[]" when offline.</summary>
    public const int Trainings = 20;

    public const int Count = 21;

    private static readonly Type S = typeof(string), I = typeof(int);

    /// <summary>Wire type of each value.</summary>
    public static readonly IReadOnlyList<Type> Types = new[]
    {
        S, S, S, I, S, I, I, I, I, I, I, I, I, I, S, I, S, S, I, S, S,
    };

    /// <summary>Where each respawn value lands among the fighter's spawn values, or -1 when the server does not pass it on.</summary>
    public static readonly IReadOnlyList<int> ToFighterValue = new[]
    {
        -1,                                  // CharacterName: the fighter carries the login nickname
        FighterSpawnValues.UpgradeData,
        -1,                                  // PointsDistribution: the server computes attributes from it
        FighterSpawnValues.CharacterId,
        -1,                                  // Outfit: sent afterwards in OnRebuildOutfit
        FighterSpawnValues.OutfitIndex,
        FighterSpawnValues.IdleAnimation,
        FighterSpawnValues.ChargeAnimation,
        FighterSpawnValues.RunAnimation,
        FighterSpawnValues.DashProperty,
        FighterSpawnValues.Unused13,
        FighterSpawnValues.RaceId,
        FighterSpawnValues.AlignmentId,
        FighterSpawnValues.VocationId,
        -1,
        -1,
        -1,                                  // SpawnSettings: used for the position only
        FighterSpawnValues.PetData,
        FighterSpawnValues.Level,
        FighterSpawnValues.TransformationData,
        FighterSpawnValues.Trainings,
    };
}
