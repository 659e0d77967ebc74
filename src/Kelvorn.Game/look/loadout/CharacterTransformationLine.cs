using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>One transformation line of a character: its levels in placement order.</summary>
[Serializable]
public class CharacterTransformationLine
{
    public int transformationId;
    /// <summary>Translation key of the line's name in menus.</summary>
    public string nameHash = "";
    public List<CharacterTransformation> transformations = new();

    /// <summary>The first level with that index, else the first level; origin is only for logs.</summary>
    public CharacterTransformation GetTransformation(int index, string origin = "")
    {
        foreach (var t in transformations) if (t.index == index) return t;
        return transformations[0];
    }

    public int GetPlacement(int transformationIndex) => transformations.FindIndex(t => t.index == transformationIndex);

    /// <summary>The level at a list position, or null outside the list (levels may come from other players).</summary>
    public CharacterTransformation? GetTransformationByPlacement(int position)
        => (uint)position < (uint)transformations.Count ? transformations[position] : null;

    /// <summary>The skin's override outfit at the nearest level at or below the index that has any overrides.</summary>
    public OutfitProperty? GetOutfit(int transformationIndex, int skinId)
    {
        for (int i = transformationIndex; i >= 0; i--)
        {
            var level = GetTransformation(i);
            if (level.overrideOutfits.Count > 0) return level.GetOverrideOutfit(skinId);
        }
        return null;
    }
}
