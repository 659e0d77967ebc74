using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An attribute upgrade bought for a character.</summary>
public sealed class DBCharacterUpgrade
{
    [JsonProperty("upgrade_id")] public int id;
    [JsonProperty("upgrade_index")] public int index;
}
