using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>A country where the master can host the zones of a dimension; compared with ServerInfo.countryId.</summary>
public sealed class SlaveServer
{
    [JsonProperty("country")] public int country;
}
