/*
 * Stores one alignment a race offers, with its texts, icon and colours, and finds its essences by
 * id.
 */
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>An alignment of a race: its essences and colours.</summary>
[Serializable]
public class AlignmentProperty
{
    public string name = "";
    public string description = "";
    /// <summary>Sprite key.</summary>
    public string icon = "";
    public UIIcon rectData = new();
    public int id;
    public Transformation alignment;
    public List<EssenceProperty> essenceDatabase = new();
    public List<int> colorDatabase = new();

    /// <summary>
    /// The first essence with the id wins; null when none has it.
    /// </summary>
    public EssenceProperty? GetEssence(int essenceId) => essenceDatabase.Find(e => e.id == essenceId);
}
