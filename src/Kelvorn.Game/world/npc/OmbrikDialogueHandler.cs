/*
 * Picks one of Ombrik's talks from the character's missions and storages, and moves that state on
 * as talks end. Initialize greets a character outside the allowed list; for the others it syncs
 * the missions, then hands over to Respect, Mui or Ego. Each of these reads the state afresh, does
 * one step, and passes itself as the callback when another step follows in the same talk. They
 * rely on the ending and character id that Initialize stores, so it must run first.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// Ombrik leads a chain of character missions for the characters who may take them: the respect mission
/// 58 (bringing him candies), then mission 59 in two stages, MUI at step 0 and Ego at step 1. Progress
/// between talks is the backend's, kept in the character's storages 18 to 22.
/// </summary>
public class OmbrikDialogueHandler : CharacterMissionScript
{
    public const int RespectMissionId = 58;
    public const int MuiMissionId = 59;
    public const int ItemHuntStorage = 18;
    public const int CandyStorage = 19;
    public const int RespectStorage = 20;
    public const int MuiStorage = 21;
    public const int EgoStorage = 22;
    /// <summary>
    /// Stages are unlocked by key but read back by storage number, so km10 at stage 1 has to show
    /// up as storage 21 at 1, or Mui tells its intro again.
    /// </summary>
    public const string ItemHuntKey = "km7";
    public const string MuiKey = "km10";
    public const string EgoKey = "km11";

    /// <summary>
    /// NpcPlacement finds this field by its type through reflection, so it must stay a public field
    /// or the NPC is left out of the map.
    /// </summary>
    public OmbrikNPC property = new();
    /// <summary>
    /// Filled from the placement entry's settings; while it is empty, every character gets just the
    /// greeting.
    /// </summary>
    public List<int> MUIAvailableCharacters = new();

    private Action OnDialogueEnd = () => { };
    /// <summary>
    /// Held for the whole talk, so late callbacks still act on the character that started it.
    /// </summary>
    private int _id;

    public override NPC Data => property;

    public bool IsMUIMissionAvailable(int characterId) => MUIAvailableCharacters.Contains(characterId);

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        OnDialogueEnd = Begin(onDialogueEnd);
        _id = EquippedCharacterId;
        if (!IsMUIMissionAvailable(_id))
        {
            Open(property.OnTalkDialogue, OnDialogueEnd);
            return;
        }
        bool respected = DBCharacter(_id)?.HasStorage(RespectStorage) ?? false;
        SyncCharacterMissions(_id, _ =>
        {
            // A finished or unlisted mission 59 gives null and fails both step tests: a respected
            // character then gets the greeting, while one not yet respected can only reach mission
            // 58.
            var mui = GetCharacterMission(MuiMissionId) is { IsComplete: false } listed ? listed.missionStepData : null;
            if (respected && mui is { step: 1, mission_complete: false }) Ego();
            else if (respected && mui is { step: 0, mission_complete: false }) Mui();
            else if (!respected && GetCharacterMission(RespectMissionId) is { IsComplete: false }) Respect();
            else Open(property.OnTalkDialogue, OnDialogueEnd);
        });
    }

    private DBMissionStepData State(int missionId) => GetCharacterMission(missionId)?.missionStepData ?? new DBMissionStepData();

    private bool Storage(int id, int stage) => DBCharacter(_id)?.IsStorageEqualsTo(id, stage) ?? false;

    private void Complete() => RequestCompleteMission(MuiMissionId, _id, OnDialogueEnd);

    private void Ego()
    {
        var s = State(MuiMissionId);
        var d = property.egoCompleteMission;
        // Unlike Mui, the conclusion comes at progress 4, and 5 completes only with
        // mission_complete set; other pairings get the reminder.
        if (!s.initialized) RequestInitializeMission(MuiMissionId, _id, Ego);
        else if (!Storage(EgoStorage, 1)) Show(d.intro, () => UnlockStorage(_id, EgoKey, 1, Ego));
        else if (s.progress_step == 5 && s.mission_complete) Complete();
        else if (s.progress_step == 4 && !s.mission_complete) Show(d.conclusion, () => UnlockStorage(_id, EgoKey, 2, Complete));
        else Show(d.resume, OnDialogueEnd);
    }

    private void Mui()
    {
        var s = State(MuiMissionId);
        var d = property.uiMission;
        if (!s.initialized) RequestInitializeMission(MuiMissionId, _id, Mui);
        else if (!Storage(MuiStorage, 1)) Show(d.intro, () => UnlockStorage(_id, MuiKey, 1, Mui));
        else if (s.progress_step != 5) Show(d.resume, OnDialogueEnd);
        else if (s.mission_complete) Complete();
        else Show(d.conclusion, () => UnlockStorage(_id, MuiKey, 2, Complete));
    }

    private void Respect()
    {
        var s = State(RespectMissionId);
        var d = property.respectMission;
        var box = Dialogues;
        var character = DBCharacter(_id);
        if (!s.initialized)
        {
            Show(d.onUserTalkWithoutInitializeMission, null, () => box.ConfigureButtons(
                new DialogueButtonData(DialogueAction.Next, () => RequestInitializeMission(RespectMissionId, _id, () => Continue(d.onUserAcceptInitializeMission, Respect))),
                new DialogueButtonData(DialogueAction.Decline, () => Continue(d.onUserDeclineInitializeMission, OnDialogueEnd))));
        }
        else if (character?.HasStorage(ItemHuntStorage) != true)
        {
            Show(d.missionIntro, null, () => box.ConfigureButtons(
                new DialogueButtonData(DialogueAction.Next, () => UnlockStorage(_id, ItemHuntKey, 1, () => Continue(d.onUserAcceptCandyMission, OnDialogueEnd))),
                new DialogueButtonData(DialogueAction.Decline, () => Continue(d.onUserDeclineCandyMission, OnDialogueEnd))));
        }
        else if (Storage(CandyStorage, 5))
        {
            // Tested before the waiting talk because the hunt is still at stage 1 when the candies
            // reach 5; delivery then moves it to 2 before requesting completion.
            Show(d.onCandyReceived, null, () => box.ConfigureButtons(
                new DialogueButtonData(DialogueAction.Next, () => UnlockStorage(_id, ItemHuntKey, 2,
                    () => Continue(d.conclusion, () => RequestCompleteMission(RespectMissionId, _id, OnDialogueEnd))))));
        }
        else if (Storage(ItemHuntStorage, 1)) Show(d.onWaitingForCandy, OnDialogueEnd);
        // A state none of the talks is for: he only greets.
        else Show(property.OnTalkDialogue, OnDialogueEnd);
    }
}
