/*
 * Maps a card id and how many were won.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Cards won.</summary>
public sealed class DBCardData
{
    [JsonProperty("card_id")] public int card_id;
    [JsonProperty("amount")] public int amount;
}
