/*
 * Maps a technique id to its prices, of which the first listed counts; an empty list gives null.
 */
using Kelvorn.Game.Backend.Client;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A technique on sale for a character.</summary>
public sealed class DBCharacterTechnique
{
    [JsonProperty("technique_id")] public int techniqueId;
    [JsonProperty("prices")] public List<DBPrice> prices = new();

    public DBPrice? GetFirstPrice() => DBPriceList.First(prices);
}
