using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The base of every conversation script. A script receives the end callback and the fighter, hides the
/// gameplay window while it runs and ends every path with its end action, which shows the window again and
/// releases the NPC. It also holds what every script shares: the cached missions of the equipped character
/// and the storage purchase and unlock requests.
/// </summary>
public abstract class BaseNPCDialogue : Behaviour
{
    public List<int> talkableCharacters = new();
    public List<DBMissionData> characterMissions = new();

    /// <summary>The backend the script asks; the scene's when none is set.</summary>
    public NpcBackend? backend;

    /// <summary>The end action of the conversation running now; runs once.</summary>
    private Action? _end;

    public List<DBMissionData> CharacterMissions => characterMissions;

    public NpcBackend Backend => backend ??= NpcBackend.Scene();

    protected DialogueManager Dialogues => DialogueManager.Ensure();

    /// <summary>The script's entry: the NPC's handler calls it when a talk starts.</summary>
    public abstract void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance);

    /// <summary>The NPC data this script speaks with.</summary>
    public abstract NPC? Data { get; }

    /// <summary>Whether a conversation of this script is running (its end action has not run yet).</summary>
    public bool Running => _end != null;

    public bool IsTalkableCharacters(int characterId) => talkableCharacters.Contains(characterId);

    public DBMissionData? GetCharacterMission(int missionId) => characterMissions.Find(m => m.mission?.id == missionId);

    protected int EquippedCharacterId => Backend.EquippedCharacterId();

    /// <summary>The character's record as the inventory holds it now.</summary>
    protected DBCharacterData? DBCharacter(int characterId) => Backend.Inventory()?.GetCharacter(characterId);

    private GameplayConfiguration? Gameplay => SceneServices.Find<GameplayConfiguration>(Host);

    /// <summary>
    /// The contract's first steps: builds the end action (window back, then the NPC's callback, once) and
    /// hides the gameplay window and resets the joystick when the gameplay scene is there.
    /// </summary>
    protected Action Begin(Action onDialogueEnd, bool hideWindow = true)
    {
        Action? end = null;
        end = () =>
        {
            if (!ReferenceEquals(_end, end)) return;
            _end = null;
            Gameplay?.EnableGameplayWindow(true);
            onDialogueEnd();
        };
        _end = end;
        if (hideWindow)
        {
            Gameplay?.EnableGameplayWindow(false);
            JoystickController.instance?.ResetComponent();
        }
        return end;
    }

    /// <summary>
    /// Ends the running conversation from a path that has no dialogue of its own (a failed request): the box
    /// slides out when it is open, and the end action runs.
    /// </summary>
    public void EndConversation()
    {
        var end = _end;
        if (end == null) return;
        var box = DialogueManager.Instance;
        if (box is { Talking: true })
        {
            box.onDialogueEnd = end;
            box.CloseDialogue(null);
            return;
        }
        end();
    }

    /// <summary>Opens the box with the NPC's face and name.</summary>
    protected void Open(Dialogue dialogue, Action? onDialogueEnd, Action? onFinishDialogue = null)
    {
        // A reply that comes after the talk was ended opens nothing.
        if (!Running) return;
        var npc = Data;
        Dialogues.StartDialogue((npc?.Faceset, npc?.Name ?? ""), dialogue, onDialogueEnd, onFinishDialogue);
    }

    /// <summary>Continues in the open box.</summary>
    protected void Continue(Dialogue dialogue, Action? onDialogueEnd, Action? onFinishDialogue = null)
    {
        if (Running) Dialogues.ExecuteDialogue(dialogue, onDialogueEnd, onFinishDialogue);
    }

    /// <summary>Opens the box when it is closed, else continues in it.</summary>
    protected void Show(Dialogue dialogue, Action? onDialogueEnd, Action? onFinishDialogue = null)
    {
        if (Dialogues.Talking) Continue(dialogue, onDialogueEnd, onFinishDialogue);
        else Open(dialogue, onDialogueEnd, onFinishDialogue);
    }

    protected static void Loading(bool on) => GenericsManager.Instance?.EnableLoading(on);

    /// <summary>
    /// Refreshes the cached missions of the character. A failure logs "Error", hides the overlay and ends the
    /// conversation (there is nothing to say), unless the script handles it itself.
    /// </summary>
    public void SyncCharacterMissions(int characterId, Action<List<DBMissionData>> OnRequestSucess, Action? onFail = null)
    {
        Loading(true);
        Backend.Missions.CharacterMissions(characterId, missions =>
        {
            characterMissions = missions;
            Loading(false);
            OnRequestSucess(missions);
        }, _ =>
        {
            Log.Write("Error");
            Loading(false);
            (onFail ?? EndConversation)();
        });
    }

    /// <summary>Buys a storage stage from the NPC shop; the backend checks the stage order and takes the price.</summary>
    public void PurchaseStorage(int characterId, DBNPCShopStorages shopStorage, DBPrice price, Action OnPurchaseSucess, Action OnPurchaseFail)
    {
        Loading(true);
        Backend.Npcs().PurchaseCharacterStorage(1, shopStorage.storageId, shopStorage.storageStage, price.coin_id, characterId, () =>
        {
            Loading(false);
            OnPurchaseSucess();
        }, _ =>
        {
            Loading(false);
            OnPurchaseFail();
        });
    }

    /// <summary>Unlocks a storage stage by key (the backend maps keys to storages). A failure ends the conversation.</summary>
    public void UnlockStorage(int characterId, string key, int stage, Action onSucess)
    {
        Loading(true);
        Backend.Storages().RequestUnlockCharacterStorage(characterId, key, stage, () =>
        {
            Loading(false);
            onSucess();
        }, _ =>
        {
            Loading(false);
            EndConversation();
        });
    }

    protected override void OnDestroy() => _end = null;
}
