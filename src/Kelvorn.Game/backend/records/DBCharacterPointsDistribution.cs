using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A character's attribute points: those left and those placed.</summary>
public sealed class DBCharacterPointsDistribution
{
    [JsonProperty("available_points")] public int availablePoints;
    [JsonProperty("distributed_points")] public List<DBDistributedPoints> distributedPoints = new();

    public int GetDistributedPoints(AttributeType type) => distributedPoints.Find(p => p.attributeType == type)?.points ?? 0;
}
