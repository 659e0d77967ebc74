/*
 * Wraps one text: an absent key leaves it empty, while an explicit JSON null would make it null.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A clan message.</summary>
public sealed class DBGuildMessage
{
    [JsonProperty("message")] public string message = "";
}
