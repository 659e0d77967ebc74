namespace Kelvorn.Game.Economy;

/// <summary>Character cards given by chests: character id to card sprite key.</summary>
[Serializable]
public class CharacterCardDatabase
{
    public Dictionary<int, string> cards = new();
}
