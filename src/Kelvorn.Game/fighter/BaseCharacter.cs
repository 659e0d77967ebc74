
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Fighter;

/// <summary>What every character definition carries: its skins.</summary>
[Serializable]
public class BaseCharacter
{
    public List<CharacterOutfitProperty> characterOutfits = new();

    /// <summary>The skin whose networkId equals skinId, or null when the character has none.</summary>
    public CharacterOutfitProperty? GetCharacterOutfitProperty(int skinId)
    {
        foreach (var o in characterOutfits) if (o.networkId == skinId) return o;
        return null;
    }

    public CharacterOutfitProperty GetCharacterOutfitPropertyByIndex(int index) => characterOutfits[index];
}
