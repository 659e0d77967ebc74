/*
 * Joins the attributes that can take points with the character's current distribution, which is
 * null when the JSON omits it.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The attribute-points screen's data.</summary>
public sealed class DBDistributePointsHome
{
    [JsonProperty("distributable_attributes")] public List<DBDistributableAttribute> distributableAttributes = new();
    [JsonProperty("character_points_distribution")] public DBCharacterPointsDistribution? characterPointsDistribution;
}
