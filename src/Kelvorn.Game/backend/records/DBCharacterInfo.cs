/*
 * Maps a character's catalogue entry and finds the price of the character or of one of its skins,
 * transformations or techniques. Each lookup picks the entry by id and takes its first price
 * through DBPriceList. An unknown id or an empty price list gives null.
 */
using Kelvorn.Game.Backend.Client;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Sale data of one character in the catalogue: its prices and those of its techniques, transformations and skins.</summary>
public sealed class DBCharacterInfo
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("min_level")] public int minLevel;
    [JsonProperty("prices")] public List<DBPrice> prices = new();
    [JsonProperty("techniques")] public List<DBCharacterTechnique> techniques = new();
    [JsonProperty("transformations")] public List<DBCharacterTransformation> transformations = new();
    [JsonProperty("skins")] public List<DBCharacterSkin> skins = new();

    public DBPrice? GetFirstCharacterPrice() => DBPriceList.First(prices);

    public DBPrice? GetCharacterSkinPrice(int skinId) => skins?.Find(s => s.skinId == skinId)?.GetFirstPrice();

    /// <summary>
    /// Searches twice, first the line by id, then the step by index within it; a miss at either
    /// level gives null.
    /// </summary>
    public DBPrice? GetTransformationPrice(int transformationId, int transformationIndex)
        => transformations?.Find(t => t.transformationId == transformationId)?.GetTransformationProperty(transformationIndex)?.GetFirstPrice();

    public DBPrice? GetTechniquePrice(int techniqueId) => techniques?.Find(t => t.techniqueId == techniqueId)?.GetFirstPrice();
}
