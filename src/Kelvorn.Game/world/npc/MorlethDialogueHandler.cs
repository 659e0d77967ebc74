/*
 * Runs the talk as a chain of callbacks on the shared dialogue box. Initialize greets and shows
 * the options, OnMecha reads the account's missions and picks one branch by their state, and
 * StartMechaDialogueSequence asks for a yes before RequestInitializeMission starts anything. The
 * closing lines, including the goodbye and the refusals, carry onDialogueEnd, so Initialize has to
 * run before the other methods.
 */
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// Morleth gives one account mission, "Mecha Zerrik": he offers it, tells how it goes, or hands it in once
/// the backend reports it done. An owner of the mission's character has it done already. "Gacha" is shown
/// but cannot be chosen.
/// </summary>
public class MorlethDialogueHandler : BaseNPCDialogue
{
    public const string MechaOption = "Mecha Zerrik";
    public const string GachaOption = "Gacha";

    public MorlethNPC property = new();

    private Action onDialogueEnd = () => { };
    private bool _ownsBlocked;

    public override NPC Data => property;

    private MechaMissionDialogues M => property.mechaMissionDialogues;

    public override void Initialize(Action onEndCallback, PlayerInstance? playerInstance)
    {
        // The action returned by Begin is kept, not the raw onEndCallback, and the later branches
        // pass it on to end the talk.
        onDialogueEnd = Begin(onEndCallback);
        Open(property.introDialogue, null, () =>
        {
            ShowHorizontalOptions();
            ShowVerticalExitOption();
        });
    }

    public void ShowHorizontalOptions()
    {
        // Read again each time the options are shown. With no inventory the answer is false, so
        // the choice falls to the mission list in OnMecha.
        _ownsBlocked = Backend.Inventory()?.HasCharacter(M.blockedCharacterId) ?? false;
        Dialogues.RequestHorizontalButtons(
            new DialogueHorizontalButtonData(MechaOption, OnMecha),
            new DialogueHorizontalButtonData(GachaOption, null, false));
    }

    public void ShowVerticalExitOption()
    {
        var box = Dialogues;
        box.ConfigureButtons(new DialogueButtonData(DialogueAction.Decline, () =>
        {
            box.DisposeHorizontalButtons();
            Continue(property.exitDialogue, onDialogueEnd);
        }));
    }

    private void Clear()
    {
        Dialogues.DisposeHorizontalButtons();
        Dialogues.DisposeVerticalButtons();
    }

    private void OnMecha()
    {
        Clear();
        if (_ownsBlocked)
        {
            Continue(M.onAlreadyCompletedDialogue, onDialogueEnd);
            return;
        }
        Loading(true);
        Backend.Missions.AccountMissions(missions =>
        {
            Loading(false);
            var mission = missions.Find(m => m.mission?.id == M.missionId);
            // Completion is tested before initialized, so a mission with both flags set is handed
            // in rather than told as still in progress.
            if (mission != null && mission.missionStepData.mission_complete)
            {
                Continue(M.onMissionCompletionIntroDialogue, null, () =>
                {
                    Clear();
                    Backend.Missions.CompleteAccountMission(M.missionId, () =>
                    {
                        MenuEvents.Instance?.UpdateCurrency();
                        Continue(M.onMissionCompleteDialogue, onDialogueEnd);
                    }, _ => Continue(M.onMissionCompleteFailDialogue, onDialogueEnd));
                });
            }
            else if (mission != null && mission.missionStepData.initialized) Continue(M.onAlreadyInProgressDialogue, onDialogueEnd);
            // Handed in already: the backend lists it with no step left.
            else if (mission != null && mission.missionStep == null) Continue(M.onAlreadyCompletedDialogue, onDialogueEnd);
            else
            {
                // Reached when the list lacks the mission, or holds it with a step but with
                // neither flag set. Clear took the options away, so they are requested again
                // before the offer.
                ShowHorizontalOptions();
                StartMechaDialogueSequence();
            }
        }, _ =>
        {
            Loading(false);
            // A mission list that cannot be read ends the talk with the same lines as a refused
            // start.
            Continue(M.onAcceptFailDialogue, onDialogueEnd);
        });
    }

    public void StartMechaDialogueSequence()
    {
        var box = Dialogues;
        Continue(M.fullIntroWithQuestionDialogue, null, () => box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Confirm, () => RequestInitializeMission(M.missionId, () =>
            {
                Clear();
                Continue(M.onAcceptSuccessDialogue, onDialogueEnd);
            }, () => Continue(M.onAcceptFailDialogue, onDialogueEnd))),
            new DialogueButtonData(DialogueAction.Decline, () => Continue(M.onDeclineDialogue, onDialogueEnd))));
    }

    /// <summary>
    /// Loading is switched off on either answer before the callback runs. The error itself is
    /// dropped, so the caller learns that the start failed but not why.
    /// </summary>
    public void RequestInitializeMission(int missionId, Action OnRequestComplete, Action onRequestFail)
    {
        Loading(true);
        Backend.Missions.StartAccountMission(missionId, () =>
        {
            Loading(false);
            OnRequestComplete();
        }, _ =>
        {
            Loading(false);
            onRequestFail();
        });
    }
}
