using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A storage and the stage reached.</summary>
public sealed class DBStorage
{
    [JsonProperty("storages_id")] public int storagesId;
    [JsonProperty("stage")] public int stage;
}
