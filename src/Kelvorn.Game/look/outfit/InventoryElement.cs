using Kelvorn.Game.Core;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>One outfit piece. Its JSON keys keep the declared order; a missing key keeps the default.</summary>
[Serializable]
[JsonObject(MemberSerialization.OptIn)]
public class InventoryElement
{
    public const int KeyLength = 5;

    [JsonProperty("ItemId", Order = 0)] public int ItemId;
    [JsonProperty("Type", Order = 1)] public ItemType Type;
    [JsonProperty("ColorData", Order = 2)] public List<int> ColorData = new();
    [JsonProperty("ItemVersion", Order = 3)] public int ItemVersion;
    [JsonProperty("ShapeId", Order = 4)] public int ShapeId = -1;
    [JsonProperty("ItemDepth", Order = 5)] public int ItemDepth;
    [JsonProperty("materialIndex", Order = 6)] public int materialIndex;
    [JsonProperty("overrideColorBytransformation", Order = 7)] public bool overrideColorBytransformation = true;
    [JsonProperty("Origin", Order = 8)] public ItemOrigin Origin = ItemOrigin.root;
    [JsonProperty("key", Order = 9, NullValueHandling = NullValueHandling.Include)] public string? key;

    /// <summary>Used when reading JSON.</summary>
    public InventoryElement() { }

    /// <summary>The full form: every field given, always a new key.</summary>
    public InventoryElement(int itemId, int itemVersion, int itemDepth, ItemType type, List<int> colors, ItemOrigin origin, int materialIndex, int shapeId)
    {
        ItemId = itemId;
        ItemVersion = itemVersion;
        ItemDepth = itemDepth;
        Type = type;
        ColorData = colors ?? new List<int>();
        Origin = origin;
        this.materialIndex = materialIndex;
        ShapeId = shapeId;
        key = GameUtils.GenerateRandomKey(KeyLength);
    }

    /// <summary>The catalogue form: keeps a non-empty key, else makes one; depth 0 and shape -1.</summary>
    public InventoryElement(int itemId, int itemVersion, ItemType type, List<int> colors, string? key, ItemOrigin origin, int materialIndex)
    {
        ItemId = itemId;
        ItemVersion = itemVersion;
        Type = type;
        ColorData = colors ?? new List<int>();
        Origin = origin;
        this.materialIndex = materialIndex;
        this.key = string.IsNullOrEmpty(key) ? GameUtils.GenerateRandomKey(KeyLength) : key;
    }

    /// <summary>A copy with its own colour list; origin and the override flag go back to their defaults.</summary>
    public InventoryElement(InventoryElement other)
    {
        ItemId = other.ItemId;
        Type = other.Type;
        ItemVersion = other.ItemVersion;
        ShapeId = other.ShapeId;
        ItemDepth = other.ItemDepth;
        materialIndex = other.materialIndex;
        ColorData = new List<int>(other.ColorData ?? new List<int>());
        key = other.key;
    }

    /// <summary>Replaces the colour id at a position; a position outside the list is ignored.</summary>
    public void OverrideColor(int index, int colorId)
    {
        if ((uint)index < (uint)ColorData.Count) ColorData[index] = colorId;
    }

    public string ToJson() => JsonConvert.SerializeObject(this);

    public override string ToString() => $"{ItemTypeNames.Of(Type)} item {ItemId} shape {ShapeId} key {key}";
}
