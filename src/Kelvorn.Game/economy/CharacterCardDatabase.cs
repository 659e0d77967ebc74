namespace Kelvorn.Game.Economy;

/// <summary>The character cards chests give.</summary>
[Serializable]
public class CharacterCardDatabase
{
    public List<CharacterCardProperty> database = new();

    /// <summary>The first card with the id, or null.</summary>
    public CharacterCardProperty? Get(int id) => database.Find(c => c.id == id);
}
