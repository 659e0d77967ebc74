using System.Numerics;

namespace Kelvorn.Servers.Game;

/// <summary>A spawned fighter as the room knows it: where its owner last said it was, its health, its hits.</summary>
public sealed class RoomFighter
{
    private readonly Dictionary<int, double> _lastHitFrom = new();

    public RoomFighter(int ownerId, int viewId, int characterId, int level, Vector2 position, double spawnedAt)
    {
        OwnerId = ownerId;
        ViewId = viewId;
        CharacterId = characterId;
        Level = level;
        Position = position;
        SpawnedAt = spawnedAt;
        Motion = new FighterMotion(position, spawnedAt, MovementRules.Limits.Default);
        MaxHealth = HitRules.MaxHealth(level);
        Health = MaxHealth;
    }

    public int OwnerId { get; }
    public int ViewId { get; }
    public int CharacterId { get; }
    public int Level { get; }
    /// <summary>The character's stored experience when the session began; the session's gains come on top.</summary>
    public int StoredExperience { get; init; }
    public double SpawnedAt { get; }
    public Vector2 Position { get; set; }
    public float MaxHealth { get; }
    public float Health { get; set; }
    public bool Alive => Health > 0;

    /// <summary>The outfit, attributes and transformation line sent after the spawn (late joiners get them too).</summary>
    public string Outfit { get; init; } = "";
    public string Attributes { get; init; } = "[]";
    public string Transformations { get; init; } = "[]";

    /// <summary>Where the server last accepted the fighter, and its teleports.</summary>
    public FighterMotion Motion { get; private set; }

    /// <summary>The movement limits of the attributes the fighter was built with.</summary>
    public void LimitMoves(string attributesJson) => Motion = new FighterMotion(Position, SpawnedAt, MovementRules.Limits.From(attributesJson));

    /// <summary>The melee steps the fighter announced, against which blows are checked.</summary>
    public MeleeSteps Steps { get; } = new();

    /// <summary>The fighter's technique casts and energy bound.</summary>
    public TechniqueLedger Techniques { get; } = new();

    /// <summary>Index into the character's transformation line of the form in use.</summary>
    public int TransformationStep { get; set; }

    /// <summary>Room time of the last step taken.</summary>
    public double LastStepAt { get; set; } = double.NegativeInfinity;

    /// <summary>The outfit the owner wears for its current step ("" until a step changed it).</summary>
    public string StepOutfit { get; set; } = "";

    /// <summary>The transformation line the fighter spawned with (from the backend).</summary>
    public IReadOnlyList<Kelvorn.Protocol.Records.NetworkTransformation> Line { get; init; } = Array.Empty<Kelvorn.Protocol.Records.NetworkTransformation>();

    /// <summary>The form in use as the outfit message carries it: the step's JSON, or empty without a line.</summary>
    public string CurrentStepJson =>
        Line.Count == 0 ? "" : Kelvorn.Protocol.WireJson.Serialize(Line[Math.Clamp(TransformationStep, 0, Line.Count - 1)]);

    /// <summary>Which way the owner last said the fighter faces (+1 right, −1 left).</summary>
    public int Direction { get; set; } = 1;

    /// <summary>The companion soul whose stand the owner called, or null (late joiners are shown it too).</summary>
    public int? StandId { get; set; }

    /// <summary>The melee step awaiting its result, or null.</summary>
    public PendingMelee? Melee { get; set; }

    /// <summary>The animation its owner last showed the room.</summary>
    public string LastAnimation { get; set; } = "";

    /// <summary>The hash of the step announced last (hit confirmations name it).</summary>
    public string LastMeleeHash { get; set; } = "";

    /// <summary>Room time the server started charging the fighter (hunt kind), or null.</summary>
    public double? ChargingSince { get; set; }

    /// <summary>Whether an attacker may land another hit now; records the hit when it may.</summary>
    internal bool TakeHitSlot(int attackerId, double now)
    {
        if (_lastHitFrom.TryGetValue(attackerId, out double last) && now - last < HitRules.MinHitInterval) return false;
        _lastHitFrom[attackerId] = now;
        return true;
    }
}
