using Newtonsoft.Json;

namespace Kelvorn.Game.Backend;

/// <summary>A price paid in cards.</summary>
public sealed class DBCardPrice
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("character_cards_id")] public int character_cards_id;
    [JsonProperty("price")] public int price;
}
