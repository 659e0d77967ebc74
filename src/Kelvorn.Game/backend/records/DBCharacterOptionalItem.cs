using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An optional outfit item unlocked for a character.</summary>
public sealed class DBCharacterOptionalItem
{
    [JsonProperty("outfit_item_id")] public int outfitItemId;
}
