using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A transformation line of a character, with the prices of each step.</summary>
public sealed class DBCharacterTransformation
{
    [JsonProperty("character_id")] public int characterId;
    [JsonProperty("transformation_id")] public int transformationId;
    [JsonProperty("properties")] public List<DBCharacterTransformationProperty> properties = new();

    public DBCharacterTransformationProperty? GetTransformationProperty(int transformationIndex)
        => properties?.Find(p => p.transformationIndex == transformationIndex);
}
