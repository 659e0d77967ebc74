namespace Kelvorn.Protocol.Spawn;

/// <summary>Initial values of a fighter's network instantiation, by index (0-based), in wire order.</summary>
public static class FighterSpawnValues
{
    public const int UserName = 0;
    public const int CharacterId = 1;
    public const int NetworkId = 2;
    public const int UserTeam = 3;
    /// <summary>JSON list of CharacterUpgrade.</summary>
    public const int UpgradeData = 4;
    /// <summary>Attribute JSON computed by the server; read by the owner's copy only.</summary>
    public const int CalculedAttribute = 5;
    public const int RendererLayer = 6;
    public const int OutfitIndex = 7;
    /// <summary>JSON list of NetworkTransformation.</summary>
    public const int TransformationData = 8;
    public const int IdleAnimation = 9;
    public const int ChargeAnimation = 10;
    public const int RunAnimation = 11;
    public const int DashProperty = 12;
    public const int Unused13 = 13;
    public const int RaceId = 14;
    public const int AlignmentId = 15;
    public const int VocationId = 16;
    public const int SlotName = 17;
    public const int Unused18 = 18;
    public const int Clan = 19;
    public const int Unused20 = 20;
    /// <summary>JSON list of recovery items.</summary>
    public const int RecoveryItemData = 21;
    /// <summary>NetworkPet JSON; "null" clears the pet, "" keeps it.</summary>
    public const int PetData = 22;
    public const int Level = 23;
    /// <summary>JSON list of ServerTrainingData.</summary>
    public const int Trainings = 24;
    /// <summary>Initial stats JSON.</summary>
    public const int InitialStats = 25;

    public const int Count = 26;

    private static readonly Type S = typeof(string), I = typeof(int);

    /// <summary>Wire type of each value.</summary>
    public static readonly IReadOnlyList<Type> Types = new[]
    {
        S, I, I, S, S, S, I, I, S, I, I, I, I, I, I, I, I, S, I, S, I, S, S, I, S, S,
    };
}
