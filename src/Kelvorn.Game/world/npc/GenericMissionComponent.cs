/*
 * Walks a player from a list of missions to a registration, as a chain of local functions inside
 * Setup that share the dialogue box and the character's level. The introduction opens the list,
 * picking a mission leads to Proposal, and Next goes through Accept to Register, while Decline
 * goes to Leave. Register settles once, on whichever comes first of the room's answer, the timeout
 * or the lack of a room.
 */
using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// A giver's hunt missions in the conversation box: the list (missions above the character's level greyed
/// with their level), the proposal with its amount, target, experience and bonus, and the registration with
/// the room's server, which alone decides. A registration the server does not answer in time fails.
/// </summary>
public class GenericMissionComponent : Behaviour, INpcMissionBlock
{
    public const string LevelPrefix = "<color=yellow>Lv. {0}</color> ";
    public const float RegisterTimeout = 10f;

    /// <summary>The backend the level is read from; the scene's when none is set.</summary>
    public NpcBackend? backend;

    /// <summary>Whether the giver's talk still runs; a registration answered after it ended only shows its panel.</summary>
    public Func<bool>? talking;

    /// <summary>
    /// Held so that the answer to a registration can stop its countdown.
    /// </summary>
    private Routine? _timeout;

    public void Setup(INPC npc, IMissionGiverNPC missionNpc, Action onDialogueEnd, Action onUserDecline)
    {
        var b = backend ??= NpcBackend.Scene();
        // Without an inventory or character the level is 0, which disables missions that require
        // level 1 or more. It is read once per Setup, so a level gained during the talk does not
        // change the list.
        int characterLevel = b.Inventory()?.GetCharacter(b.EquippedCharacterId())?.CharacterLevel ?? 0;
        var box = DialogueManager.Ensure();

        void List()
        {
            var options = new List<DialogueHorizontalButtonData>();
            foreach (var m in missionNpc.Missions)
            {
                var mission = m;
                // Reaching the required level is enough: for a mission of level 12, level 12 may
                // pick it, while level 9 sees it disabled behind a yellow "Lv. 12".
                bool allowed = characterLevel >= mission.requiredLevel;
                string prefix = allowed ? "" : string.Format(CultureInfo.InvariantCulture, LevelPrefix, mission.requiredLevel);
                options.Add(new DialogueHorizontalButtonData(prefix + TranslateHandler.GetMessage(mission.nameHash, mission.nameHash), () => Proposal(mission), allowed));
            }
            box.RequestHorizontalButtons(options);
        }

        void Leave()
        {
            box.DisposeHorizontalButtons();
            box.ExecuteDialogue(missionNpc.ExitDialogue, null, () => box.ConfigureButtons(new DialogueButtonData(DialogueAction.Decline, onUserDecline)));
        }

        void Proposal(Mission mission)
        {
            box.DisposeVerticalButtons();
            box.DisposeHorizontalButtons();
            box.OverrideWords(
                new OverrideDialogue(0, "!!!!", "<color=yellow>" + N(mission.defeatAmount) + "</color>"),
                new OverrideDialogue(0, "@@@@", "<color=yellow>" + mission.nameHash + "</color>"),
                new OverrideDialogue(0, "####", "<color=yellow>" + N(mission.experienceReward) + "</color>"),
                new OverrideDialogue(0, "$$$$", "<color=green>" + N(mission.bulks) + "</color>"));
            box.ExecuteDialogue(missionNpc.ProposalDialogue, null, () =>
            {
                // The list returns beside the proposal's buttons, so the player can switch to
                // another mission without declining first.
                List();
                box.ConfigureButtons(new DialogueButtonData(DialogueAction.Next, () => Accept(mission)), new DialogueButtonData(DialogueAction.Decline, Leave));
            });
        }

        void Accept(Mission mission)
        {
            // Removes the options so that no other mission can be picked while this one is being
            // registered.
            box.DisposeHorizontalButtons();
            box.ExecuteDialogue(missionNpc.AcceptDialogue, null, () => Register(mission));
        }

        void Register(Mission mission)
        {
            // Belongs to this one registration and is shared by Success, Fail and the timeout: the
            // first to arrive wins, and an answer after the timeout is ignored.
            bool answered = false;
            void Success()
            {
                if (answered) return;
                answered = true;
                _timeout?.Stop();
                void Panel() => (MissionHUDManager.Instance ?? new SceneObject("Mission HUD").AddComponent<MissionHUDManager>()).Create(mission);
                // An unset talking gives null, which counts as still running. Once the talk has
                // ended, onDialogueEnd is not called from here.
                if (talking?.Invoke() == false)
                {
                    Panel();
                    return;
                }
                box.ExecuteDialogue(missionNpc.RegisterSuccessDialogue, () =>
                {
                    Panel();
                    onDialogueEnd();
                });
            }
            void Fail()
            {
                if (answered) return;
                answered = true;
                _timeout?.Stop();
                // After the talk has ended a failure shows nothing.
                if (talking?.Invoke() != false) box.ExecuteDialogue(missionNpc.RegisterFailDialogue, onDialogueEnd);
            }
            var room = Room.Instance;
            if (room == null)
            {
                Fail();
                return;
            }
            // Started before the request is sent, so that even an immediate answer finds the
            // routine to stop.
            _timeout = StartRoutine(Timeout(Fail));
            room.RegisterMission(mission.id, Success, Fail);
        }

        box.ExecuteDialogue(missionNpc.IntroDialogue, null, () =>
        {
            List();
            box.ConfigureButtons(new DialogueButtonData(DialogueAction.Decline, Leave));
        });
        _ = npc;
    }

    private static System.Collections.IEnumerator Timeout(Action fail)
    {
        yield return Wait.Seconds(RegisterTimeout);
        fail();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
