using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>A damaged tile for late joiners.</summary>
public sealed class CustomTileData
{
    [JsonProperty("life", Order = 0)] public float life;
    [JsonProperty("position", Order = 1)] public TileCell position;
}
