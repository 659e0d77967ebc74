/*
 * Carries the identity and choices of the character slot in use. GameController builds one per
 * configured character and hands it to UserData; the properties expose the same fields, some of
 * them read-only.
 */
namespace Kelvorn.Game.Look.Loadout;

/// <summary>The selected character slot.</summary>
[Serializable]
public class CustomCharacter
{
    public int slotId;
    public string characterName = "";
    public string characterDescription = "";
    public int raceId;
    public int vocationId;
    public int essenceId;
    public int alignmentId;
    public int characterLevel;
    public int dashPropertyId;

    public CustomCharacter() { }

    /// <summary>
    /// The parameters run race, alignment, essence, vocation, which is not the order of the fields.
    /// All are ints, so swapped arguments still compile; check the order at each call.
    /// </summary>
    public CustomCharacter(int slotId, string name, string description, int raceId, int alignmentId, int essenceId, int vocationId, int level, int dashPropertyId)
    {
        this.slotId = slotId;
        characterName = name;
        characterDescription = description;
        this.raceId = raceId;
        this.alignmentId = alignmentId;
        this.essenceId = essenceId;
        this.vocationId = vocationId;
        characterLevel = level;
        this.dashPropertyId = dashPropertyId;
    }

    /// <summary>
    /// Properties without a setter only limit access through the property; the public fields behind
    /// them stay writable.
    /// </summary>
    public int SlotId => slotId;
    public string CharacterName { get => characterName; set => characterName = value; }
    public string CharacterDescription { get => characterDescription; set => characterDescription = value; }
    public int RaceId => raceId;
    public int VocationId { get => vocationId; set => vocationId = value; }
    public int EssenceId => essenceId;
    public int AlignmentId { get => alignmentId; set => alignmentId = value; }
    public int CharacterLevel => characterLevel;
}
