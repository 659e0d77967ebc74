/*
 * Runs a seller's talk in which a character buys the stages of one storage in turn. Initialize
 * makes sure the shop record is loaded, Choose picks the storage from what the equipped character
 * already holds, and Branch decides between the greeting, the introduction and resuming. From
 * there StageTest and Offer lead into one another through the dialogue buttons until the last
 * stage is held or the player stops. These steps share _id and DBNPC, so Choose has to run before
 * them.
 */
using System.Globalization;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// Fenwhar sells the stages of a storage one by one from the backend's shop of NPC 1: the candies of
/// Talvesh's respect mission (storage 12) and the second sale of mission 58 (storage 19). The backend checks
/// the stage order and takes the price; the shop is asked for once per scene.
/// </summary>
public class FenwharDialogueHandler : BaseNPCDialogue
{
    public const int ShopNpcId = 1;
    public const int CandySale = 12;
    public const int SecondSale = 19;
    public const int LastStage = 4;
    /// <summary>
    /// Written by StageTest once LastStage is reached; from then on Branch only greets.
    /// </summary>
    public const int AllBought = 5;

    public FenwharNPC property = new();
    /// <summary>
    /// Stays null when the request fails, so the next Initialize asks again.
    /// </summary>
    public DBNPC? DBNPC;

    private Action onDialogueEnd = () => { };
    private int _id;

    public override NPC Data => property;

    private TalveshRespectMissionDialogues D => property.talveshRespectMission;

    public override void Initialize(Action onDialogueEnd, PlayerInstance? playerInstance)
    {
        this.onDialogueEnd = Begin(onDialogueEnd);
        if (DBNPC != null)
        {
            Choose();
            return;
        }
        Loading(true);
        Backend.Npcs().GetNPC(ShopNpcId, npc =>
        {
            Loading(false);
            DBNPC = npc;
            Choose();
        }, _ =>
        {
            Loading(false);
            EndConversation();
        });
    }

    private DBCharacterData? Character => DBCharacter(_id);

    private void Choose()
    {
        // The shop's answer can arrive after the talk has ended; nothing may be shown then.
        if (!Running) return;
        _id = EquippedCharacterId;
        var character = Character;
        bool talkable = IsTalkableCharacters(_id);
        // Storage 18 is tested first, so a character holding both 18 and 11 gets the second sale.
        // Missions are synchronised before Branch because it reads their completion.
        if (talkable && character?.HasStorage(18) == true) SyncCharacterMissions(_id, _ => Branch(SecondSale, 58));
        else if (talkable && character?.HasStorage(11) == true) SyncCharacterMissions(_id, _ => Branch(CandySale, 56));
        else Default();
    }

    private void Branch(int storage, int missionId)
    {
        var character = Character;
        // The pattern also matches a missing mission, so the sale opens only while the mission is
        // held and incomplete.
        if (character?.IsStorageEqualsTo(storage, AllBought) == true || GetCharacterMission(missionId) is not { IsComplete: false }) Default();
        else if (character?.HasStorage(storage) == true) Resume(storage);
        else Intro(storage);
    }

    public void Default() => Show(property.defaultDialogue, onDialogueEnd);

    private static string Key(int storage) => storage == CandySale ? "km1" : "km8";

    private static string Title(int storage) => T(storage == CandySale ? "a244" : "a245");

    private static string T(string key) => TranslateHandler.GetMessage(key, key);

    /// <summary>
    /// Storage 12 at stage 3 gives the key "s_n_12_3".
    /// </summary>
    private static string StageName(int storage, int stage) => T(string.Format(CultureInfo.InvariantCulture, "s_n_{0}_{1}", storage, stage));

    private List<DBNPCShopStorages> Offers(int storage) => DBNPC?.shopStorages.FindAll(s => s.storageId == storage) ?? new List<DBNPCShopStorages>();

    private void Intro(int storage)
    {
        var box = Dialogues;
        // The list of what is sold fills the third sentence; an intro without one has nowhere to put it.
        if (D.intro.sentences.Count > 2)
        {
            var offers = Offers(storage);
            // Placeholders are numbered by position in the offer list, from %%%0, not by stage.
            for (int i = 0; i < offers.Count; i++)
                box.OverrideWords(new OverrideDialogue(2, string.Format(CultureInfo.InvariantCulture, "%%%{0}", i), StageName(offers[i].storageId, offers[i].storageStage)));
        }
        box.OverrideWords(new OverrideDialogue(0, "@@@@", Title(storage)));
        // Stage 1 is unlocked before the first offer, so a player who leaves there holds the
        // storage and gets Resume next time instead of the introduction.
        Show(D.intro, null, () => box.ConfigureButtons(new DialogueButtonData(DialogueAction.Next, () => UnlockStorage(_id, Key(storage), 1, () => StageTest(storage)))));
    }

    private void Resume(int storage)
    {
        var box = Dialogues;
        box.OverrideWords(new OverrideDialogue(0, "@@@@", Title(storage)));
        Show(D.resume, null, () => box.ConfigureButtons(new DialogueButtonData(DialogueAction.Next, () => StageTest(storage))));
    }

    private void StageTest(int storage)
    {
        // Reached after the introduction, a resume and each purchase. At stage 4 it records 5
        // before the closing talk; below that it makes the next offer.
        if (Character?.IsStorageEqualsTo(storage, LastStage) == true)
        {
            Dialogues.OverrideWords(new OverrideDialogue(0, "@@@@", Title(storage)));
            UnlockStorage(_id, Key(storage), AllBought, () => Show(D.onPurchasingAllItems, onDialogueEnd));
            return;
        }
        Offer(storage);
    }

    private void Offer(int storage)
    {
        int current = Character?.GetStorage(storage)?.stage ?? 0;
        // Takes the first match in list order, not the lowest stage: at stage 2, a list of 2, 3, 4
        // offers 3. A storage not held counts as stage 0.
        var offered = Offers(storage).Find(s => s.storageStage > current);
        var price = offered?.GetFirstPrice();
        if (offered == null || price == null)
        {
            // Nothing left on sale below the last stage: he only greets.
            Default();
            return;
        }
        var box = Dialogues;
        box.OverrideWords(
            new OverrideDialogue(0, "%%%%", StageName(offered.storageId, offered.storageStage)),
            new OverrideDialogue(0, "####", price.price.ToString(CultureInfo.InvariantCulture)),
            new OverrideDialogue(0, "$$$$", T("c_" + price.coin_id.ToString(CultureInfo.InvariantCulture))));
        // A successful purchase leads back to StageTest, which reads the stage again, so buying
        // continues in the same talk; failure and refusal both end it.
        Show(D.askWantToPurchase, null, () => box.ConfigureButtons(
            new DialogueButtonData(DialogueAction.Next, () => PurchaseStorage(_id, offered, price, () =>
            {
                box.OverrideWords(new OverrideDialogue(0, "%%%%", StageName(offered.storageId, offered.storageStage)));
                Show(D.onPurchasingAnItem, null, () => box.ConfigureButtons(new DialogueButtonData(DialogueAction.Next, () => StageTest(storage))));
            }, () => Show(D.onPurchasingFail, onDialogueEnd))),
            new DialogueButtonData(DialogueAction.Decline, () => Show(D.onDeclinePurchase, onDialogueEnd))));
    }
}
