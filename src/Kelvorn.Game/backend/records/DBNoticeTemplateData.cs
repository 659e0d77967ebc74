using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One row of the news list.</summary>
public sealed class DBNoticeTemplateData
{
    [JsonProperty("Message")] public string Message = "";
    [JsonProperty("CreateAt")] public string CreateAt = "";
}
