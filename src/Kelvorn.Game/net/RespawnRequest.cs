using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>What the match flow asks for when it spawns the player's fighter; the room turns it into the 21 respawn values.</summary>
public sealed class RespawnRequest
{
    public string CharacterName { get; init; } = "";
    public int CharacterId { get; init; }
    public List<CharacterUpgrade> Upgrades { get; init; } = new();
    public List<CharacterPointsDistribution> PointsDistribution { get; init; } = new();
    /// <summary>The outfit pair {"Item1":bodyId,"Item2":[pieces]}; none saved is {"Item1":0,"Item2":null}.</summary>
    public string OutfitJson { get; init; } = "{\"Item1\":0,\"Item2\":null}";
    public int OutfitIndex { get; init; }
    public int IdleAnimation { get; init; }
    public int EnergyAnimation { get; init; }
    public int RunAnimation { get; init; }
    public int DashPropertyId { get; init; }
    public int RaceId { get; init; }
    public int AlignmentId { get; init; }
    public int VocationId { get; init; }
    public RespawSettings? SpawnSettings { get; init; }
    public NetworkPet? Pet { get; init; }
    public int Level { get; init; }
    public List<NetworkTransformation> Transformations { get; init; } = new();
    public List<ServerTrainingData> Trainings { get; init; } = new();
}
