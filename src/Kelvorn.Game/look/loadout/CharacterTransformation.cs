/*
 * Describes one level of a transformation line with the looks and technique colours that replace
 * the character's own. The lookups search short lists from the front, so the first entry with an
 * id wins, and they return null when nothing matches so that callers can fall back to something
 * else. GetColorSettings joins the technique lookup with the conversion to weighted values.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>One transformation level of a character: its race, outfits per skin, animations and technique colours.</summary>
[Serializable]
public class CharacterTransformation
{
    [Serializable]
    public class OverrideOutfit
    {
        public int id;
        public OutfitProperty? outfitProperty;
    }

    [Serializable]
    public class TechniqueColors
    {
        public int weight = 1;
        public int overrideRendererSettingsId = -1;
        public List<int> colors = new();
    }

    [Serializable]
    public class LocalTechniqueSettings
    {
        public int techniqueId;
        public bool ignoreBaseColor;
        public List<TechniqueColors> techniqueColors = new();

        /// <summary>
        /// Keeps the authored order and carries each colour list by reference, so changing a
        /// returned list changes the level's settings.
        /// </summary>
        public List<WeightedValue<(List<int> Colors, int OverrideRendererSettingsId)>> GetWeightedColors()
        {
            var result = new List<WeightedValue<(List<int>, int)>>(techniqueColors.Count);
            foreach (var t in techniqueColors) result.Add(new WeightedValue<(List<int>, int)>((t.colors, t.overrideRendererSettingsId), t.weight));
            return result;
        }
    }

    public Classification classification = Classification.Commun;
    public float requiredLevel;
    public bool blockPurchase;
    /// <summary>
    /// Lines look a level up by this value and not by its place in the list, so the two may differ.
    /// </summary>
    public int index;
    public CharacterAnimatonSettings animationSettings = new();
    /// <summary>Sprite keys.</summary>
    public string icon = "";
    public string faceset = "";
    public List<AttributeFactor> attributes = new();
    public List<OverrideOutfit> overrideOutfits = new();
    /// <summary>
    /// GameController compares this with the character's own body: when they are equal and the skin
    /// has no override here, the character's normal skin outfit is worn.
    /// </summary>
    public int bodyPropertyId;
    public List<LocalTechniqueSettings> techniqueSettings = new();
    /// <summary>The melee combo of this level; empty means the character's own.</summary>
    public List<ComboProperty> comboProperties = new();

    /// <summary>
    /// Null means either no entry for the skin or an entry without an outfit; callers treat both as
    /// no override.
    /// </summary>
    public OutfitProperty? GetOverrideOutfit(int skinId)
    {
        foreach (var o in overrideOutfits) if (o.id == skinId) return o.outfitProperty;
        return null;
    }

    public AttributeFactor? GetAttribute(AttributeType type)
    {
        foreach (var a in attributes) if (a.Type == type) return a;
        return null;
    }

    public LocalTechniqueSettings? GetLocalTechniqueSettings(int techniqueId)
    {
        foreach (var t in techniqueSettings) if (t.techniqueId == techniqueId) return t;
        return null;
    }

    /// <summary>
    /// Null colours mean the level has no settings for the technique, while an empty list means it
    /// has settings without colours.
    /// </summary>
    public (bool IgnoreBaseColor, List<WeightedValue<(List<int> Colors, int OverrideRendererSettingsId)>>? Colors) GetColorSettings(int techniqueId)
    {
        var s = GetLocalTechniqueSettings(techniqueId);
        return s == null ? (false, null) : (s.ignoreBaseColor, s.GetWeightedColors());
    }
}
