using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The mirror: a portal in NPC form. It offers the two evil characters (14 and 19) the way to
/// "underworld_1"; the leaving mirror offers everyone the way back to "daily_forest_lobby_1"; to anyone else
/// it only says a line. The trip goes through the zone picker of the dimension.
/// </summary>
public class NPCMirrorDialogue : BaseNPCDialogue
{
    public const string Underworld = "underworld_1";
    public const string Forest = "daily_forest_lobby_1";
    public const string Placeholder = "%%%%";
    public static readonly int[] EvilCharacters = { 14, 19 };

    public BlackMirrorNPC npc = new();
    public bool leaveDimension;

    private Action onDialogueEnd = () => { };
    private Action OnDialogueEnd = () => { };

    public override NPC Data => npc;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = onDialogueEnd;
        OnDialogueEnd = Begin(onDialogueEnd);
        int id = EquippedCharacterId;
        if (leaveDimension)
        {
            // The leaving mirror names the way home the same for everyone.
            Intro(id, Forest, "a247", leaving: true);
            return;
        }
        if (Array.IndexOf(EvilCharacters, id) >= 0)
        {
            SyncData(id, _ => Intro(id, Underworld, "a246"));
            return;
        }
        Open(npc.onTalkToStrangers, OnDialogueEnd);
    }

    /// <summary>The loading overlay, the controls hidden, and the character's missions asked for; a failure ends the talk.</summary>
    public void SyncData(int characterId, Action<List<Kelvorn.Game.Backend.Records.DBMissionData>> OnRequestSucess)
        => SyncCharacterMissions(characterId, OnRequestSucess);

    private void Intro(int id, string dimension, string goKey, bool leaving = false)
    {
        string home = TranslateHandler.GetMessage(!leaving && id == 19 ? "o_s_1" : "o_s_3", "");
        var box = Dialogues;
        box.OverrideWords(new OverrideDialogue(0, Placeholder, "<color=yellow>" + home + "</color>"));
        Open(npc.evilVarnokDialogueIntro, null, () =>
        {
            // The NPC is free as soon as the choice is offered.
            onDialogueEnd();
            box.RequestHorizontalButtons(
                new DialogueHorizontalButtonData(TranslateHandler.GetMessage(goKey, goKey), () => Travel(dimension)),
                new DialogueHorizontalButtonData(TranslateHandler.GetMessage("a248", "a248"), () => box.CloseDialogue(OnDialogueEnd)));
        });
    }

    private void Travel(string dimension)
    {
        SoundManager.Instance?.PlayButtonSound();
        var window = SceneServices.Find<GameplayConfiguration>(Host);
        Dialogues.CloseDialogue(() => MasterScreens.OpenZonePicker(dimension, "", () => window?.EnableGameplayWindow(true)));
    }
}
