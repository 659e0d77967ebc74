namespace Kelvorn.Protocol.Spawn;

/// <summary>Initial values of the smaller network objects, by index (0-based), and the value types of their state streams.</summary>
public static class SpawnLayouts
{
    private static readonly Type S = typeof(string), I = typeof(int), F = typeof(float);
    private static readonly Type V2 = typeof(System.Numerics.Vector2), V3 = typeof(System.Numerics.Vector3);

    /// <summary>Room object: [roomId].</summary>
    public const int RoomId = 0;
    public static readonly IReadOnlyList<Type> Room = new[] { I };

    /// <summary>Network technique item 0: {"Item1":shapeId,"Item2":"[colour ids]" (JSON inside a string),"Item3":rendererVersion}.</summary>
    public const int TechniqueRenderer = 0;
    public const int TechniqueAngle = 1;
    public const int TechniqueDirection = 2;
    public const int TechniqueMoveDirection = 3;
    public static readonly IReadOnlyList<Type> NetworkTechnique = new[] { S, F, I, V2 };

    /// <summary>Mob: [definition id, unused int].</summary>
    public const int MobDefinitionId = 0;
    public static readonly IReadOnlyList<Type> Mob = new[] { I, I };

    /// <summary>Loot: [loot id, unused string, owner network id or -1 for anyone].</summary>
    public const int LootId = 0;
    public const int LootOwnerId = 2;
    public static readonly IReadOnlyList<Type> Loot = new[] { I, S, I };

    /// <summary>Fighter state stream: position, velocity.</summary>
    public static readonly IReadOnlyList<Type> FighterStream = new[] { V3, V3 };

    /// <summary>Beam head stream: position.</summary>
    public static readonly IReadOnlyList<Type> BeamStream = new[] { V3 };

    /// <summary>Mob stream: position.</summary>
    public static readonly IReadOnlyList<Type> MobStream = new[] { V3 };
}
