namespace Kelvorn.Game.Economy;

/// <summary>Pets: pet id to sprite key.</summary>
[Serializable]
public class PetPropertyDatabase
{
    public Dictionary<int, string> pets = new();
}
