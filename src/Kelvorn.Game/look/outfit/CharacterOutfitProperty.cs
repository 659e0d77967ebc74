/*
 * Keeps one skin's record in public fields, with properties that read and write those same fields,
 * so a change through either shows in both. The properties for customizable and requiredLevel only
 * read, so those two change through their fields.
 */
namespace Kelvorn.Game.Look.Outfit;

/// <summary>One skin of a character, known to the servers by its networkId.</summary>
[Serializable]
public class CharacterOutfitProperty
{
    public bool customizable;
    public int networkId;
    public string tittleHash = "";
    public string descriptionHash = "";
    public OutfitProperty outfitProperty = new();
    public int requiredLevel;

    public bool Customizable => customizable;

    public int NetworkId { get => networkId; set => networkId = value; }

    public string TittleHash { get => tittleHash; set => tittleHash = value; }

    public string DescriptionHash { get => descriptionHash; set => descriptionHash = value; }

    public OutfitProperty OutfitProperty { get => outfitProperty; set => outfitProperty = value; }

    public int RequiredLevel => requiredLevel;
}
