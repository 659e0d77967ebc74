using Kelvorn.Engine.App;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// The outfit value sent to and read from the game servers: {"Item1": body id, "Item2": [pieces]}.
/// Values from other players are checked when read: unknown categories, shape ids outside the shape
/// list are dropped and colour ids outside the colour table become colour 0, with a warning, never thrown.
/// </summary>
public static class OutfitValue
{
    /// <summary>The JSON of the pair; an empty pair is {"Item1":0,"Item2":null} (the spawn request's form).</summary>
    public static string Write(int bodyId, List<InventoryElement>? pieces)
        => JsonConvert.SerializeObject(new JObject { ["Item1"] = bodyId, ["Item2"] = pieces == null ? JValue.CreateNull() : JArray.FromObject(pieces) }, Formatting.None);

    /// <summary>The hub request's form: the empty text for an empty pair.</summary>
    public static string WriteForHub(int bodyId, List<InventoryElement>? pieces)
        => bodyId == 0 && pieces == null ? "" : Write(bodyId, pieces);

    /// <summary>Reads a value; false (with a log line) for an empty or unreadable text.</summary>
    public static bool TryRead(string? text, out int bodyId, out List<InventoryElement>? pieces, int shapeCount = int.MaxValue, int colorCount = int.MaxValue)
    {
        bodyId = 0;
        pieces = null;
        if (string.IsNullOrEmpty(text)) return false;
        JObject root;
        try { root = JObject.Parse(text); }
        catch (JsonException ex)
        {
            Log.Write($"[OutfitValue] Unreadable outfit value: {ex.Message}");
            return false;
        }
        bodyId = root.Value<int?>("Item1") ?? 0;
        if (root["Item2"] is not JArray array) return true;
        pieces = new List<InventoryElement>(array.Count);
        foreach (var token in array)
        {
            InventoryElement? piece;
            try { piece = token.ToObject<InventoryElement>(); }
            catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or OverflowException)
            {
                Log.Write($"[OutfitValue] Piece skipped: {ex.Message}");
                continue;
            }
            if (piece != null && Check(piece, shapeCount, colorCount)) pieces.Add(piece);
        }
        return true;
    }

    /// <summary>Whether a piece from outside may be drawn; bad colour ids become 0 (positions keep their meaning), bad shapes and categories drop it.</summary>
    public static bool Check(InventoryElement piece, int shapeCount, int colorCount)
    {
        if (!Enum.IsDefined(piece.Type))
        {
            Log.Write($"[OutfitValue] Piece with unknown category {(int)piece.Type} skipped.");
            return false;
        }
        if (piece.ShapeId < -1 || piece.ShapeId >= shapeCount)
        {
            Log.Write($"[OutfitValue] Piece with shape {piece.ShapeId} outside the {shapeCount} shapes skipped.");
            return false;
        }
        piece.ColorData ??= new List<int>();
        int before = piece.ColorData.Count;
        for (int i = 0; i < piece.ColorData.Count; i++)
        {
            if ((uint)piece.ColorData[i] < (uint)colorCount) continue;
            Log.Write($"[OutfitValue] Colour id {piece.ColorData[i]} outside the {colorCount} colours replaced by 0.");
            piece.ColorData[i] = 0;
        }
        return true;
    }
}
