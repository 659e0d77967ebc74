namespace Kelvorn.Game.Economy;

/// <summary>The pet kinds.</summary>
[Serializable]
public class PetPropertyDatabase
{
    public List<PetProperty> database = new();

    /// <summary>The first pet kind with the id, or null.</summary>
    public PetProperty? Get(int petId) => database.Find(p => p.id == petId);
}
