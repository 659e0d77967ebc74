using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A ban; any entry means the account is banned.</summary>
public sealed class DBBan
{
    [JsonProperty("ban_reasons_id")] public int ban_reasons_id;
}
