using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>A tile cell, exactly {"x","y","z"} in that order.</summary>
public struct TileCell
{
    [JsonProperty("x", Order = 0)] public int x;
    [JsonProperty("y", Order = 1)] public int y;
    [JsonProperty("z", Order = 2)] public int z;

    public TileCell(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
