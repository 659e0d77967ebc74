using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

/// <summary>What the backend says about a player when they join: the account's characters and their progress.</summary>
public sealed class PlayerRecord
{
    /// <summary>The account's id at the backend; match results name the player by it.</summary>
    public long UserId { get; init; }

    public List<CharacterSnapshot> Characters { get; init; } = new();

    /// <summary>The account's first privilege at the backend (0 for none), and the tag shown beside its name.</summary>
    public int Privilege { get; init; }

    /// <summary>The tag as rich text, "&lt;color=C&gt;[TAG]&lt;/color&gt;", or empty; built from the backend's word, never the client's.</summary>
    public string PrivilegeTag { get; init; } = "";

    /// <summary>The pet the account has equipped at the backend, as the spawn values carry it; null for none.</summary>
    public NetworkPet? Pet { get; init; }

    public CharacterSnapshot? Character(int characterId) => Characters.Find(c => c.CharacterId == characterId);
}

/// <summary>One owned character as the backend stores it, in the spawn values' records.</summary>
public sealed class CharacterSnapshot
{
    public int CharacterId { get; init; }
    public int Level { get; init; } = 1;
    public int Experience { get; init; }
    public List<CharacterUpgrade> Upgrades { get; init; } = new();
    public List<CharacterPointsDistribution> Points { get; init; } = new();
    public List<ServerTrainingData> Trainings { get; init; } = new();
    public List<NetworkTransformation> Transformations { get; init; } = new();

    /// <summary>The outfit items the character may wear (its base pieces, the free ones, the ones bought for it); null when the backend did not say.</summary>
    public HashSet<int>? OwnedOutfitItems { get; init; }

    /// <summary>Ids of the techniques equipped on any of the character's transformation steps.</summary>
    public HashSet<int> EquippedTechniques { get; init; } = new();
}
