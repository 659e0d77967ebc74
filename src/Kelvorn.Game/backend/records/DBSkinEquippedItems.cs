using Kelvorn.Game.Look.Outfit;
using Kelvorn.Engine.App;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A skin's saved customization: the body it was made on and the pieces added and removed.</summary>
public sealed class DBSkinEquippedItems
{
    [JsonProperty("body_id")] public int bodyId;
    [JsonProperty("data"), JsonConverter(typeof(SkinModificationConverter))] public SkinModification? data;

    /// <summary>
    /// The backend keeps the customization as the text the client sent, and may send it back as that
    /// text or as an object: both are read. Unreadable data counts as no customization.
    /// </summary>
    private sealed class SkinModificationConverter : JsonConverter<SkinModification?>
    {
        public override SkinModification? ReadJson(JsonReader reader, Type objectType, SkinModification? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            var token = JToken.Load(reader);
            try
            {
                return token.Type switch
                {
                    JTokenType.Null or JTokenType.Undefined => null,
                    JTokenType.String => string.IsNullOrWhiteSpace((string?)token) ? null : JsonConvert.DeserializeObject<SkinModification>((string)token!),
                    JTokenType.Object => token.ToObject<SkinModification>(),
                    _ => Unreadable($"a {token.Type}"),
                };
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidCastException)
            {
                return Unreadable(ex.Message);
            }
        }

        private static SkinModification? Unreadable(string why)
        {
            Log.Write($"The skin customization is unreadable and is left out: {why}");
            return null;
        }

        public override void WriteJson(JsonWriter writer, SkinModification? value, JsonSerializer serializer) => serializer.Serialize(writer, value);
    }
}
