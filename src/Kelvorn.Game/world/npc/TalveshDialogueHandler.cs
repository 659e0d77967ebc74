/*
 * Runs one conversation per Initialize call and picks each talk from backend state: the mission
 * list, the mission's step data and the character's storages. Initialize syncs the missions, then
 * hands over to Respect, FirstStep or SecondStep, or to the plain greeting. Those three store no
 * state of their own: they read the progress afresh on entry, show the talk that fits it, and call
 * themselves again where a request or an accepted offer leads straight on. A path has to end in
 * OnDialogueEnd, directly or through Complete, because that callback closes the talk begun in
 * Initialize.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// Talvesh gives the respect mission 56 (candies bought from Fenwhar), and to respected characters mission
/// 57 in two steps. The progress is the backend's, kept in the character's storages 11 to 14 and 24.
/// </summary>
public class TalveshDialogueHandler : CharacterMissionScript
{
    public const int RespectMissionId = 56;
    public const int MuiMissionId = 57;
    public const int CandyTaskStorage = 11;
    public const int CandySaleStorage = 12;
    public const int RespectedStorage = 13;
    public const int FirstStepStorage = 14;
    public const int SecondStepStorage = 24;

    public TalveshNPC property = new();
    public List<int> MUIAvailableCharacters = new();

    /// <summary>
    /// Does nothing until Initialize replaces it, so it can be passed on without a null check.
    /// </summary>
    private Action OnDialogueEnd = () => { };
    /// <summary>
    /// The character equipped when the talk opened. Requests and storage checks use this copy, so a
    /// conversation stays with one character even if another is equipped meanwhile.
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
            Default();
            return;
        }
        // Read before the sync and captured, so the callback routes by the value held when the
        // talk opened. A character without a record counts as not respected.
        bool respected = DBCharacter(_id)?.HasStorage(RespectedStorage) ?? false;
        SyncCharacterMissions(_id, _ =>
        {
            var mui = Present(MuiMissionId);
            if (respected && mui != null)
            {
                if (mui.missionStepData is { step: 1, mission_complete: false }) SecondStep();
                else if (mui.missionStepData is { step: 0, mission_complete: false }) FirstStep();
                else Default();
            }
            else if (!respected && Present(RespectMissionId) != null) Respect();
            else Default();
        });
    }

    /// <summary>The mission as listed, unless it was handed in already (the backend lists those with no step left).</summary>
    public DBMissionData? Present(int missionId) => GetCharacterMission(missionId) is { IsComplete: false } m ? m : null;

    private void Default() => Show(property.OnTalkDialogue, OnDialogueEnd);

    /// <summary>
    /// Falls back to a fresh record when the mission or its step data is missing, so the callers
    /// can read the flags without a null check.
    /// </summary>
    private DBMissionStepData State(int missionId) => GetCharacterMission(missionId)?.missionStepData ?? new DBMissionStepData();

    private bool Storage(int id, int stage) => DBCharacter(_id)?.IsStorageEqualsTo(id, stage) ?? false;

    /// <summary>
    /// OnDialogueEnd goes along as the callback, so a caller must not end the talk itself as well.
    /// </summary>
    private void Complete(int missionId) => RequestCompleteMission(missionId, _id, OnDialogueEnd);

    /// <summary>
    /// The first condition that holds picks the talk. Accepting the mission leads back here, and
    /// the second pass goes on to the candy task; accepting that ends the talk.
    /// </summary>
    private void Respect()
    {
        var s = State(RespectMissionId);
        var d = property.respectMission;
        var box = Dialogues;
        if (!s.initialized)
        {
            Show(d.onUserTalkWithoutInitializeMission, null, () => box.ConfigureButtons(
                new DialogueButtonData(DialogueAction.Next, () => RequestInitializeMission(RespectMissionId, _id, () => Continue(d.onUserAcceptInitializeMission, Respect))),
                new DialogueButtonData(DialogueAction.Decline, () => Continue(d.onUserDeclineInitializeMission, OnDialogueEnd))));
        }
        else if (DBCharacter(_id)?.HasStorage(CandyTaskStorage) != true)
        {
            Show(d.missionIntro, null, () => box.ConfigureButtons(
                new DialogueButtonData(DialogueAction.Next, () => UnlockStorage(_id, "mtw", 1, () => Continue(d.onUserAcceptCandyMission, OnDialogueEnd))),
                new DialogueButtonData(DialogueAction.Decline, () => Continue(d.onUserDeclineCandyMission, OnDialogueEnd))));
        }
        else if (Storage(CandySaleStorage, 5)) Show(d.onCandyReceived, () => UnlockStorage(_id, "mtw", 2, () => Complete(RespectMissionId)));
        else if (Storage(CandyTaskStorage, 1)) Show(d.onWaitingForCandy, OnDialogueEnd);
        // A state none of the talks is for: he only greets.
        else Default();
    }

    private void FirstStep()
    {
        var s = State(MuiMissionId);
        var d = property.uiMission;
        // Initialises without a talk or a question, then enters again to read the new state.
        if (!s.initialized) RequestInitializeMission(MuiMissionId, _id, FirstStep);
        else if (!Storage(FirstStepStorage, 1)) Show(d.intro, () => UnlockStorage(_id, "km14", 1, FirstStep));
        else if (s.progress_step != 5) Show(d.resume, OnDialogueEnd);
        else if (s.mission_complete) Complete(MuiMissionId);
        else Show(d.conclusion, () => UnlockStorage(_id, "km14", 2, () => Complete(MuiMissionId)));
    }

    /// <summary>
    /// Hands in on other numbers than FirstStep: progress 4 and not complete plays the conclusion,
    /// progress 5 and complete goes straight to Complete, and other pairs, such as 5 and not
    /// complete, get the resume talk.
    /// </summary>
    private void SecondStep()
    {
        var s = State(MuiMissionId);
        var d = property.muiMission;
        if (!s.initialized) RequestInitializeMission(MuiMissionId, _id, SecondStep);
        else if (!Storage(SecondStepStorage, 1)) Show(d.intro, () => UnlockStorage(_id, "km12", 1, SecondStep));
        else if (s.progress_step == 5 && s.mission_complete) Complete(MuiMissionId);
        else if (s.progress_step == 4 && !s.mission_complete) Show(d.conclusion, () => UnlockStorage(_id, "km12", 2, () => Complete(MuiMissionId)));
        else Show(d.resume, OnDialogueEnd);
    }
}
