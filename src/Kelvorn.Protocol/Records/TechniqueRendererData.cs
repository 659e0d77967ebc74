using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>First initial value of a server-spawned technique. Item2 is a string that itself holds a JSON list of colour ids.</summary>
public sealed class TechniqueRendererData
{
    [JsonProperty("Item1", Order = 0)] public int Item1;
    [JsonProperty("Item2", Order = 1)] public string Item2 = "[]";
    [JsonProperty("Item3", Order = 2)] public int Item3;

    /// <summary>The colour ids held in Item2.</summary>
    public List<int> Colours() => WireJson.Deserialize<List<int>>(Item2) ?? new List<int>();

    public static TechniqueRendererData Create(int shapeId, IReadOnlyList<int> colours, int rendererVersion) =>
        new() { Item1 = shapeId, Item2 = WireJson.Serialize(colours), Item3 = rendererVersion };
}
