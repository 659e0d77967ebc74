using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A skin's saved customization.</summary>
public sealed class DBSkinEquippedItems
{
    [JsonProperty("body_id")] public int bodyId;
    [JsonProperty("data")] public JToken? data;
}
