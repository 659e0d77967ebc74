using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Raw body of an attribute-points save: points to add per attribute.</summary>
public sealed class CharacterDistributedPoints
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("distributed_points")] public List<DBDistributedPoints> distributed_points = new();

    /// <summary>One more point for the attribute; attributes keep the order of their first point.</summary>
    public void IncreasePoint(AttributeType attributeType)
    {
        var entry = distributed_points.Find(p => p.attributeType == attributeType);
        if (entry == null) distributed_points.Add(entry = new DBDistributedPoints { attributeType = attributeType });
        entry.points++;
    }

    [JsonIgnore] public int Spent => distributed_points.Sum(p => p.points);
}
