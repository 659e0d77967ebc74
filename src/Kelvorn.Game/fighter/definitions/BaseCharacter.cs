using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Fighter;

/// <summary>What every character definition carries: its id, name, pictures and skins.</summary>
[Serializable]
public class BaseCharacter
{
    public int characterId;
    public string characterName = "";
    /// <summary>Sprite key of the icon.</summary>
    public string characterIcon = "";
    /// <summary>Sprite key of the base form's HUD portrait.</summary>
    public string characterFaceset = "";
    public List<CharacterOutfitProperty> characterOutfits = new();

    public int CharacterId => characterId;
    public string CharacterName => characterName;
    public string CharacterIcon => characterIcon;
    public string CharacterFaceset => characterFaceset;
    public List<CharacterOutfitProperty> CharacterOutfits => characterOutfits;

    /// <summary>The skin whose networkId equals skinId, or null when the character has none.</summary>
    public CharacterOutfitProperty? GetCharacterOutfitProperty(int skinId)
    {
        foreach (var o in characterOutfits) if (o.networkId == skinId) return o;
        return null;
    }

    /// <summary>The outfit asset of that skin, or null.</summary>
    public OutfitProperty? GetOutfitProperty(int id) => GetCharacterOutfitProperty(id)?.outfitProperty;

    public CharacterOutfitProperty GetCharacterOutfitPropertyByIndex(int index) => characterOutfits[index];
}
