using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// A race's configuration of one technique, found by the technique's id. In the settings a record with
/// an "attribute" hash is a Z-button technique, any other a character technique.
/// </summary>
[Serializable]
[JsonConverter(typeof(BaseTechniquePropertyConverter))]
public class BaseTechniqueProperty
{
    public int id;
}

/// <summary>Reads a technique configuration as the kind its fields name.</summary>
public sealed class BaseTechniquePropertyConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(BaseTechniqueProperty);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        var o = JObject.Load(reader);
        BaseTechniqueProperty target = o["hash"] != null && o["techniques"] == null ? new AttributeTechniqueProperty() : new CharacterTechniqueConfig();
        serializer.Populate(o.CreateReader(), target);
        return target;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
}
