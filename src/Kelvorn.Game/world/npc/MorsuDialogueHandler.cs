using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// Morsu offers a gacha draw and the character mission 23: he starts it, hands it in once it is done, or
/// says it is no longer available. Everything he grants is the backend's draw or the mission's reward.
/// </summary>
public class MorsuDialogueHandler : BaseNPCDialogue
{
    public const int MissionId = 23;
    public const int GachaId = 1;
    public const string GachaPrice = "100";
    public const string GachaCurrency = "c_1";
    public const string MissionOption = "Mission";
    public const string GachaOption = "Gacha";

    public MorsuNPC property = new();

    private Action _onDialogueEnd = () => { };
    private int _characterId;

    public override NPC Data => property;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        _onDialogueEnd = Begin(onDialogueEnd);
        _characterId = EquippedCharacterId;
        Open(property.introDialogue, null, ShowOptions);
    }

    private void ShowOptions()
    {
        var box = Dialogues;
        box.RequestHorizontalButtons(
            new DialogueHorizontalButtonData(MissionOption, OnMission, property.IsCharacterAllowed(_characterId)),
            new DialogueHorizontalButtonData(GachaOption, OnGacha));
        box.ConfigureButtons(new DialogueButtonData(DialogueAction.Decline, () =>
        {
            box.DisposeHorizontalButtons();
            Continue(property.exitDialogue, _onDialogueEnd);
        }));
    }

    private void PriceCodes()
    {
        string currency = TranslateHandler.GetMessage(GachaCurrency, "");
        Dialogues.OverrideWords(new OverrideDialogue(0, "%%%%", GachaPrice), new OverrideDialogue(0, "####", currency));
    }

    private void OnGacha()
    {
        var box = Dialogues;
        // The choice is made: the options go while the offer is told.
        box.DisposeHorizontalButtons();
        box.DisposeVerticalButtons();
        PriceCodes();
        Continue(property.gachaDialogue, null, () => box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Next, () =>
            {
                box.DisposeHorizontalButtons();
                Continue(property.gachaAcceptDialogue, null, Draw);
            }),
            new DialogueButtonData(DialogueAction.Decline, () =>
            {
                box.DisposeHorizontalButtons();
                Continue(property.gachaDeclineDialogue, _onDialogueEnd);
            })));
    }

    private void Draw()
    {
        Backend.PlayGacha(GachaId, () =>
        {
            if (Running) Continue(property.gachaSucessDialogue, _onDialogueEnd);
        }, _ =>
        {
            if (!Running) return;
            PriceCodes();
            Continue(property.gachaFailDialogue, _onDialogueEnd);
        });
    }

    private void OnMission()
    {
        var box = Dialogues;
        box.DisposeVerticalButtons();
        box.CloseDialogue(() =>
        {
            if (!property.IsCharacterAllowed(_characterId))
            {
                Open(property.onTalkNotAllowedCharacter, _onDialogueEnd);
                return;
            }
            RequestCharacterMissions(_characterId, _ => Decide());
        });
    }

    /// <summary>Chooses by the state of mission 23. A mission the character has not started counts as not taken.</summary>
    private void Decide()
    {
        if (!Running) return;
        var mission = GetCharacterMission(MissionId);
        var state = mission?.missionStepData;
        if (mission == null || state is { initialized: false, mission_complete: false } && mission.missionStep != null && state.step == 0)
        {
            Open(property.introMissionStepOne, null, () => Dialogues.ConfigureButtons(
                new DialogueButtonData(DialogueAction.Next, () => RequestInitializeMission(MissionId, _characterId,
                    () => Continue(property.onUserAcceptMissionStepOne, _onDialogueEnd),
                    () => Continue(property.onMissionUnavailable, _onDialogueEnd))),
                new DialogueButtonData(DialogueAction.Decline, () => Continue(property.onUserDeclineMissionStepOne, _onDialogueEnd))));
            return;
        }
        switch (state!.step)
        {
            case 0 when state.mission_complete:
                RequestCompleteMission(MissionId, _characterId,
                    () => Open(property.onUserCompleteMissionStepOne, _onDialogueEnd),
                    () => Open(property.keepMissionDialogue, _onDialogueEnd));
                return;
            case 0:
                Open(property.keepMissionDialogue, _onDialogueEnd);
                return;
            default:
                // Done, or in a state this talk has nothing for: the mission is not on offer.
                Open(property.onMissionUnavailable, _onDialogueEnd);
                return;
        }
    }

    public void RequestCharacterMissions(int characterId, Action<List<DBMissionData>> OnRequestSucess) => SyncCharacterMissions(characterId, OnRequestSucess);

    /// <summary>Starts the mission; a start the backend refuses is told as such, never as taken.</summary>
    public void RequestInitializeMission(int missionId, int characterId, Action OnRequestComplete, Action onRefused)
    {
        Loading(true);
        Backend.Missions.StartCharacterMission(missionId, characterId, _ =>
        {
            Loading(false);
            if (Running) OnRequestComplete();
        }, _ =>
        {
            Loading(false);
            Log.Write("Error");
            if (Running) onRefused();
        });
    }

    /// <summary>Hands the mission in; a refusal is told as a mission still running, never as a reward.</summary>
    public void RequestCompleteMission(int missionId, int characterId, Action OnRequestComplete, Action onRefused)
    {
        Loading(true);
        Backend.Missions.CompleteCharacterMission(missionId, characterId, missions =>
        {
            characterMissions = missions;
            Loading(false);
            if (Running) OnRequestComplete();
        }, _ =>
        {
            Loading(false);
            Log.Write("Error");
            if (Running) onRefused();
        });
    }
}
