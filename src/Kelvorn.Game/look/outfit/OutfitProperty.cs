namespace Kelvorn.Game.Look.Outfit;

/// <summary>An authored outfit: the race it is drawn for and its base outfits with versions.</summary>
[Serializable]
public class OutfitProperty
{
    public int BodyId;
    public List<BaseOutfit> outfit = new();

    public List<BaseOutfit> Outfit => outfit;

    /// <summary>
    /// Every piece of every version as a run-time piece: the authored catalogue item id becomes the
    /// catalogue record id (recordIdOf gives null for an item the catalogue lacks: that piece is left
    /// out with a warning). Each piece gets its own copy of the colour list, so a rule that recolours
    /// one never changes the authored outfit.
    /// </summary>
    public List<InventoryElement> GetConvertedOufit(Func<int, int?> recordIdOf)
    {
        var result = new List<InventoryElement>();
        foreach (var b in outfit)
            foreach (var version in b.outfit)
                foreach (var piece in version.data)
                {
                    if (piece == null) continue;
                    var recordId = recordIdOf(piece.ItemId);
                    if (recordId == null)
                    {
                        Kelvorn.Engine.App.Log.Write($"[OutfitProperty] Item {piece.ItemId} is not in the catalogue; piece left out.");
                        continue;
                    }
                    result.Add(new InventoryElement(recordId.Value, piece.ItemVersion, piece.Type, new List<int>(piece.ColorData), piece.key, piece.Origin, piece.materialIndex));
                }
        return result;
    }
}
