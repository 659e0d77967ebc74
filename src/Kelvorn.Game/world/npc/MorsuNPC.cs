/*
 * Holds the lines Morsu's talk picks from and the list that bars characters from his mission,
 * tested by IsCharacterAllowed.
 */
namespace Kelvorn.Game.World.Npc;

/// <summary>Morsu's dialogues: the gacha offer and the one-step character mission 23.</summary>
[Serializable]
public class MorsuNPC : NPC
{
    public List<int> notAllowdCharactersIds = new();
    public Dialogue introDialogue = new();
    public Dialogue exitDialogue = new();
    public Dialogue gachaDialogue = new();
    public Dialogue gachaFailDialogue = new();
    public Dialogue gachaSucessDialogue = new();
    public Dialogue gachaAcceptDialogue = new();
    public Dialogue gachaDeclineDialogue = new();
    public Dialogue onTalkNotAllowedCharacter = new();
    public Dialogue onMissionUnavailable = new();
    public Dialogue introMissionStepOne = new();
    public Dialogue onUserAcceptMissionStepOne = new();
    public Dialogue onUserDeclineMissionStepOne = new();
    public Dialogue onUserCompleteMissionStepOne = new();
    public Dialogue keepMissionDialogue = new();

    /// <summary>
    /// The list names the barred, so an empty one lets everyone through. With 7 in it, id 7 gives
    /// false and 8 gives true.
    /// </summary>
    public bool IsCharacterAllowed(int characterId) => !notAllowdCharactersIds.Contains(characterId);
}
