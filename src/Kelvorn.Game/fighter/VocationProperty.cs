namespace Kelvorn.Game.Fighter;

/// <summary>A vocation of the settings' vocation list.</summary>
[Serializable]
public class VocationProperty
{
    public Vocation vocation;
    public string nameHash = "";
}
