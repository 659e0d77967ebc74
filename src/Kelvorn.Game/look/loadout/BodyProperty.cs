using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>A race (body): the same outfit item has a drawing per body.</summary>
[Serializable]
public class BodyProperty
{
    public int id;
    public string nameHash = "";
    public string descriptionHash = "";
    /// <summary>Sprite key of the race icon.</summary>
    public string icon = "";
    public CustomRectData rectData = new();
    public OutfitProperty DefaultOutfit = new();
    public List<AlignmentProperty> alignmentDatabase = new();
    public List<ComboProperty> defaultCombatSettings = new();
    public ComboDatabase meleeDatabase = new();
    public List<BaseTechniqueProperty> techniques = new();
    public List<ItemType> permission = new();
    public List<ItemType> notRemovableElement = new();
    public List<TransformationObject> transformationDatabase = new();

    public int Id => id;

    public List<ComboProperty> DefaultCombatSettings => defaultCombatSettings;

    public ComboDatabase MeleeDatabase => meleeDatabase;

    public List<ItemType> Permission => permission;

    public List<ItemType> NotRemovableElement => notRemovableElement;

    /// <summary>The first technique configuration with that id, or null.</summary>
    public BaseTechniqueProperty? GetTechnique(int techniqueId)
    {
        foreach (var t in techniques) if (t.id == techniqueId) return t;
        return null;
    }

    public AlignmentProperty? GetAlignment(int alignment) => alignmentDatabase.Find(a => a.id == alignment);

    /// <summary>The first transformation with that id, else the first one (the list must not be empty).</summary>
    public TransformationObject GetTransformation(int transformationId)
    {
        foreach (var t in transformationDatabase) if (t.id == transformationId) return t;
        return transformationDatabase[0];
    }
}
