namespace Kelvorn.Game.Techniques;

/// <summary>One technique of the catalogue: the id the backend and the equipped sets use, and its HUD icon.</summary>
[Serializable]
public class TechniqueElement
{
    public int id;
    /// <summary>Sprite key of the slot button's icon.</summary>
    public string gameplayIcon = "";

    public int Id => id;
    public string GameplayIcon => gameplayIcon;
}

/// <summary>Every technique the game knows.</summary>
[Serializable]
public class TechniqueDatabase
{
    public List<TechniqueElement> database = new();

    public List<TechniqueElement> Database => database;

    public TechniqueElement? Get(int id)
    {
        foreach (var e in database) if (e.id == id) return e;
        return null;
    }
}
