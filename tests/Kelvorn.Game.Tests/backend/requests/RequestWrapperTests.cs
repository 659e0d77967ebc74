/*
 * Puts a table of named wrapper cases through one theory, which treats every case alike. For each
 * name it opens a session, runs the optional setup, empties the journal, sends the request that
 * should succeed and lets the case check what its callback saw. The refused request then runs in
 * the same session, so it starts from whatever the success left behind. The helpers at the end
 * bring a session to the state a case needs: a second character, cards from a chest, or levels in
 * the battle pass.
 */
using Kelvorn.Game.World.Training;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Newtonsoft.Json;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>
/// Each wrapper against the real backend: a success applies the reply before the caller hears of it (the
/// state is captured inside the success callback), and a refusal reaches the failure callback with its
/// field code and leaves the state exactly as it was.
/// </summary>
public sealed class RequestWrapperTests : IClassFixture<RequestBackend>
{
    /// <summary>
    /// xUnit builds one fixture for the class but a new instance of the class per test, so the
    /// cases share this backend and are kept apart only by opening a session each.
    /// </summary>
    private readonly RequestBackend _backend;

    public RequestWrapperTests(RequestBackend backend) => _backend = backend;

    /// <summary>The state as a success callback saw it, and the value it was given.</summary>
    public sealed class Seen
    {
        /// <summary>
        /// A deep copy made inside the callback, so changes that arrive after it cannot make a late
        /// update look punctual.
        /// </summary>
        public required DBInventory Inventory;
        public required List<string> Journal;
        /// <summary>
        /// The live object rather than a copy, unlike the two members above, so a check reads it as
        /// it stands when the check runs, which is before the refused request is sent.
        /// </summary>
        public required RecordingState Auth;
        /// <summary>
        /// Whatever the case passed on from the wrapper's callback, boxed. It stays null where the
        /// callback carries nothing or the case has no use for its arguments.
        /// </summary>
        public object? Value;

        public int Gold => Inventory.GetUserCoin(CurrencyType.Gold);
        public int Diamonds => Inventory.GetUserCoin(CurrencyType.Diamond);
        public List<int> CharacterIds => Inventory.characters.Select(c => c.character_id).ToList();
    }

    /// <summary>
    /// Either half may be null and is then skipped. A case with Succeed must also have Check, and
    /// one with Refused must have Field, because the theory uses both without testing for null.
    /// Code is the number expected under Field in the refusal.
    /// </summary>
    public sealed record Case(
        Action<RequestSession>? Setup,
        Action<RequestSession, Action<object?>, Action<DBRequestError>>? Succeed,
        Action<RequestSession, Seen>? Check,
        Action<RequestSession, Action<object?>, Action<DBRequestError>>? Refused = null,
        string? Field = null,
        int Code = 0);

    private static T W<T>(RequestSession s) where T : DBRequestWrapper<T>, new() => s.Make<T>();

    /// <summary>
    /// The key is both the test's argument and the label in its failure message. The lambdas get
    /// the session as an argument and keep nothing between runs. Many refusals depend on the
    /// success before them: PurchaseCharacter sends the same purchase twice, and the second is
    /// expected to fail with code 3 on character_id.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["GetCharacters"] = new(
            s => s.Inventory.UpdateInventory(new List<DBCharacterData>()),
            (s, ok, fail) => W<DBCharacterController>(s).GetCharacters(() => ok(null), fail),
            (s, v) => Assert.Equal(new[] { 1 }, v.CharacterIds)),
        ["PurchaseCharacter"] = new(null,
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseCharacter(2, (int)CurrencyType.Gold, () => ok(null), fail),
            (s, v) => { Assert.Equal(new[] { 1, 2 }, v.CharacterIds); Assert.Equal(s.StartGold - 2000, v.Gold); },
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseCharacter(2, (int)CurrencyType.Gold, () => ok(null), fail), "character_id", 3),
        ["PurchaseCharacterUsingCards"] = new(GainCards,
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseCharacterUsingCards(2, () => ok(null), fail),
            (s, v) => { Assert.Equal(new[] { 1, 2 }, v.CharacterIds); Assert.Equal(CardsAfterChest(s) - 1, v.Inventory.GetCard(102)!.amount); },
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseCharacterUsingCards(3, () => ok(null), fail), "character_id", 5),
        ["PurchaseTechnique"] = new(BuySecondCharacter,
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseTechnique(1, 3, (int)CurrencyType.Gold, t => ok(t), fail),
            (s, v) =>
            {
                // The setup bought character 2, leaving the order 1, 2. With a single character in
                // the list the move could not be seen, which is why the cases that check this
                // order start with BuySecondCharacter.
                Assert.Equal(new[] { 2, 1 }, v.CharacterIds); // the updated character moves to the end
                Assert.Contains(v.Inventory.GetCharacter(1)!.unlockedCharacterTechniques, t => t.techniqueId == 3);
                // StartGold is the amount before the setup, so the 2000 for the second character
                // comes off as well as the 600 for the technique.
                Assert.Equal(s.StartGold - 2000 - 600, v.Gold);
                // This wrapper hands its callback text rather than an object, so the check looks
                // for the quoted member name in it.
                Assert.Contains("\"character\"", (string)v.Value!);
            },
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseTechnique(1, 3, (int)CurrencyType.Gold, t => ok(t), fail), "technique_id", 3),
        ["UpdateTechniques"] = new(BuySecondCharacter,
            (s, ok, fail) => W<DBCharacterController>(s).UpdateTechniques(Techniques(s, 2), t => ok(t), fail),
            (s, v) =>
            {
                Assert.Equal(new[] { 2, 1 }, v.CharacterIds);
                // Techniques addressed its request to the first enabled transformation, so the
                // same one has to be picked here to find technique 2 in slot 1.
                var step = v.Inventory.GetCharacter(1)!.transformations.First(t => t.enabled);
                Assert.Contains(step.equippedCharacterTechniques, e => e.slot == 1 && e.technique?.id == 2);
            },
            (s, ok, fail) => W<DBCharacterController>(s).UpdateTechniques(Techniques(s, 4), t => ok(t), fail), "technique_id", 4),
        ["UpdateTransformation"] = new(BuySecondCharacter,
            (s, ok, fail) => W<DBCharacterController>(s).UpdateTransformation(new DBTransformationRaw
            {
                character_id = 1,
                equipped_transformations = { new DBTransformationSlot { transformation_id = 1, transformation_index = 0, slot_id = 2 } },
            }, t => ok(t), fail),
            (s, v) =>
            {
                Assert.Equal(new[] { 2, 1 }, v.CharacterIds);
                Assert.NotNull(v.Inventory.GetCharacter(1)!.HasSlotEquipped(2));
            },
            (s, ok, fail) => W<DBCharacterController>(s).UpdateTransformation(new DBTransformationRaw
            {
                character_id = 1,
                equipped_transformations = { new DBTransformationSlot { transformation_id = 2, transformation_index = 0, slot_id = 2 } },
            }, t => ok(t), fail), "transformation_id", 4),
        ["EnableTransformation"] = new(s => Assert.True(s.Call((ok, fail) => W<DBCharacterController>(s).PurchaseTransformation(1, 2, 0, (int)CurrencyType.Gold, (_, _) => ok(), fail)).Succeeded),
            (s, ok, fail) => W<DBCharacterController>(s).EnableTransformation(1, 1, 0, t => ok(t), fail),
            (s, v) => Assert.False(v.Inventory.GetCharacter(1)!.GetTransformation(1, 0)!.enabled),
            (s, ok, fail) => W<DBCharacterController>(s).EnableTransformation(1, 2, 0, t => ok(t), fail), "transformation_index", 2),
        ["PurchaseTransformation"] = new(null,
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseTransformation(1, 2, 0, (int)CurrencyType.Gold, (c, t) => ok((c, t)), fail),
            (s, v) =>
            {
                // The tuple was boxed by the callback, and unboxing needs exactly these element
                // types. Changing what the lambda passes to ok means changing this cast too.
                var (character, transformations) = ((DBCharacterData, List<DBInventoryTransformation>))v.Value!;
                // Compared with the session's own inventory and not with the copy in Seen, whose
                // characters are clones and could never be the same reference. It proves the
                // callback gets the stored character itself.
                Assert.Same(character, s.Inventory.GetCharacter(1));
                Assert.Contains(transformations, t => t.transformation_id == 2 && t.transformation_index == 0);
                Assert.Equal(s.StartGold - 1500, v.Gold);
            },
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseTransformation(1, 2, 1, (int)CurrencyType.VersusCoin, (c, t) => ok(null), fail), "coin_id", 1),
        ["PurchaseTransformationUsingCards"] = new(GainCards,
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseTransformationUsingCards(1, 2, 0, (c, t) => ok(t), fail),
            (s, v) =>
            {
                Assert.NotNull(v.Inventory.GetCharacter(1)!.GetTransformation(2, 0));
                // One card is spent. The number dropped by the chest is not written into the test,
                // so the check counts down from the amount GainCards noted.
                Assert.Equal(CardsAfterChest(s) - 1, v.Inventory.GetCard(102)!.amount);
            },
            (s, ok, fail) => W<DBCharacterController>(s).PurchaseTransformationUsingCards(1, 2, 0, (c, t) => ok(null), fail), "transformation_index", Kelvorn.Backend.Endpoints.CharacterEndpoints.StepAlreadyOwned),
        ["SetCharacterTransformationId"] = new(BuySecondCharacter,
            (s, ok, fail) => W<DBCharacterController>(s).SetCharacterTransformationId(1, 1, c => ok(c), fail),
            (s, v) => { Assert.Equal(new[] { 2, 1 }, v.CharacterIds); Assert.Same(v.Value, s.Inventory.GetCharacter(1)); },
            (s, ok, fail) => W<DBCharacterController>(s).SetCharacterTransformationId(1, 2, c => ok(c), fail), "transformation_id", 4),
        ["EquipCharacter"] = new(BuySecondCharacter,
            (s, ok, fail) => W<DBCharacterController>(s).EquipCharacter(2, () => ok(null), fail),
            (s, v) => Assert.Equal(2, v.Auth.EquippedCharacterId),
            (s, ok, fail) => W<DBCharacterController>(s).EquipCharacter(3, () => ok(null), fail), "character_id", 4),
        ["RequestPurchaseBattlePass"] = new(null,
            (s, ok, fail) => W<DBBattlePassController>(s).RequestPurchaseBattlePass(1, BattlePassLicense.PremiumLicense, (int)CurrencyType.Diamond, () => ok(null), fail),
            (s, v) =>
            {
                Assert.True(v.Auth.BattlePass!.HasBattlePassLicense(BattlePassLicense.PremiumLicense));
                Assert.Equal(s.StartDiamonds - 150, v.Diamonds);
                // The entry holds the gold and character count at the moment the event was raised.
                // Gold is still StartGold because the licence was paid in diamonds, and
                // Assert.Single also rules out a second event.
                Assert.Equal($"battle pass (gold {s.StartGold}, characters 1)", Assert.Single(v.Journal));
            },
            (s, ok, fail) => W<DBBattlePassController>(s).RequestPurchaseBattlePass(1, BattlePassLicense.PremiumLicense, (int)CurrencyType.Diamond, () => ok(null), fail), "license_id", 2),
        ["RequestBattlePassReward"] = new(GainBattlePassSteps,
            (s, ok, fail) => W<DBBattlePassController>(s).RequestBattlePassReward(1, BattlePassLicense.BasicLicense, 1, () => ok(null), fail),
            (s, v) =>
            {
                // Step 2 has not been claimed, so this catches a reply that marks more steps as
                // taken than the one requested.
                Assert.False(v.Auth.BattlePass!.WasTakenReward(BattlePassLicense.BasicLicense, 2));
                Assert.True(v.Auth.BattlePass.WasTakenReward(BattlePassLicense.BasicLicense, 1));
                // Claiming the step brings character 2 along with the gold. The ids are sorted
                // first, so this case does not depend on their order in the inventory.
                Assert.Equal(new[] { 1, 2 }, v.CharacterIds.Order());
                // The setup's mission pays 300 and its licence costs 1000, and the claimed step
                // adds 100, so the player ends 600 below StartGold.
                Assert.Equal(s.StartGold + 300 + 100 - BasicTierGold, v.Gold);
            },
            (s, ok, fail) => W<DBBattlePassController>(s).RequestBattlePassReward(1, BattlePassLicense.BasicLicense, 1, () => ok(null), fail), "step", 3),
        // Each character has one skin for sale, so refusals about a second unowned skin use the second character's.
        ["PurchaseSkin"] = new(BuySecondCharacter,
            (s, ok, fail) => W<DBSkinController>(s).PurchaseSkin(1, 12, (int)CurrencyType.Gold, () => ok(null), fail),
            (s, v) => { Assert.NotNull(v.Inventory.GetCharacter(1)!.GetSkin(12)); Assert.Equal(s.StartGold - 2000 - 800, v.Gold); },
            (s, ok, fail) => W<DBSkinController>(s).PurchaseSkin(2, 22, (int)CurrencyType.VersusCoin, () => ok(null), fail), "coin_id", 1),
        ["PurchaseSkinUsingCards"] = new(s => { GainCards(s); BuySecondCharacter(s); },
            (s, ok, fail) => W<DBSkinController>(s).PurchaseSkinUsingCards(1, 12, () => ok(null), fail),
            (s, v) => { Assert.NotNull(v.Inventory.GetCharacter(1)!.GetSkin(12)); Assert.Equal(CardsAfterChest(s) - 1, v.Inventory.GetCard(102)!.amount); },
            (s, ok, fail) => W<DBSkinController>(s).PurchaseSkinUsingCards(2, 22, () => ok(null), fail), "card_id", 1),
        ["EquipSkin"] = new(s => { BuySecondCharacter(s); Assert.True(s.Call((ok, fail) => W<DBSkinController>(s).PurchaseSkin(1, 12, (int)CurrencyType.Gold, ok, fail)).Succeeded); },
            (s, ok, fail) => W<DBSkinController>(s).EquipSkin(1, 12, () => ok(null), fail),
            (s, v) => Assert.Equal(12, v.Inventory.GetCharacter(1)!.skin_id),
            (s, ok, fail) => W<DBSkinController>(s).EquipSkin(2, 22, () => ok(null), fail), "skin_id", 4),
        ["RequestSaveCustomSkin"] = new(null,
            (s, ok, fail) => W<DBSkinController>(s).RequestSaveCustomSkin(1, 11, 7, SavedSkin(), () => ok(null), fail),
            (s, v) =>
            {
                // Skin 11 is the one named in the successful request. The null-forgiving operators
                // make a missing skin or customization fail the case with an exception here.
                var equipped = v.Inventory.GetCharacter(1)!.GetSkin(11)!.customizationInventories!.equippedItems!;
                Assert.Equal(7, equipped.bodyId);
                // Both names come from SavedSkin, so one added element and one removed element
                // must each survive the trip to the backend and back.
                Assert.Equal(("cape1", "hair2"), (equipped.data!.additionalElements![0].key, equipped.data.removedElements![0]));
            },
            (s, ok, fail) => W<DBSkinController>(s).RequestSaveCustomSkin(1, 12, 7, SavedSkin(), () => ok(null), fail), "skin_id", 4),
        ["PurchaseItem"] = new(null,
            (s, ok, fail) => W<DBItemController>(s).PurchaseItem(3, (int)CurrencyType.Gold, 2, t => ok(t), fail),
            (s, v) => Assert.Equal(s.StartGold - 900, v.Gold),
            (s, ok, fail) => W<DBItemController>(s).PurchaseItem(3, (int)CurrencyType.Gold, 20, t => ok(t), fail), "coin_id", 2),
        ["PurchaseCharacterOptionalItem"] = new(null,
            (s, ok, fail) => W<DBItemController>(s).PurchaseCharacterOptionalItem(1, 11, 3, (int)CurrencyType.Gold, t => ok(t), fail),
            (s, v) => { Assert.True(v.Gold < s.StartGold); Assert.True(v.Inventory.GetCharacter(1)!.HasOptionalItemUnlocked(3)); },
            (s, ok, fail) => W<DBItemController>(s).PurchaseCharacterOptionalItem(1, 11, 3, (int)CurrencyType.Gold, t => ok(t), fail), "outfit_item_id", 3),
        ["PurchaseUpgrade"] = new(null,
            (s, ok, fail) => W<DBUpgradeController>(s).PurchaseUpgrade(1, AttributeType.Power, (int)CurrencyType.Gold, () => ok(null), fail),
            (s, v) => { Assert.Equal(1, v.Inventory.GetCharacter(1)!.GetCurrentUpgrade(AttributeType.Power)); Assert.True(v.Gold < s.StartGold); },
            (s, ok, fail) => W<DBUpgradeController>(s).PurchaseUpgrade(1, AttributeType.Power, (int)CurrencyType.VersusCoin, () => ok(null), fail), "coin_id", 2),
        ["OnTrainingComplete"] = new(s =>
            {
                // A completion is paid for a training the backend saw start, played long enough.
                Assert.True(s.Call((ok, fail) => W<DBTrainingController>(s).OnTrainingStart(1, 1, (_, _) => ok(), fail)).Succeeded);
                // Moves the session's clock forward instead of sleeping, so the case costs no real
                // time.
                s.Clock.Advance(TimeSpan.FromSeconds(4));
            },
            (s, ok, fail) => W<DBTrainingController>(s).OnTrainingComplete(1, AttributeTraining.GenerateKey(1, 12), () => ok(null), fail),
            (s, v) =>
            {
                Assert.Equal(1, v.Inventory.GetCharacter(1)!.GetTrainingLevel(AttributeType.Power));
                Assert.Equal(s.StartDiamonds + 5, v.Diamonds);
                // Gold is unchanged because this training pays in diamonds. Events raised while
                // starting the training are not counted, since the journal is emptied after the
                // setup.
                Assert.Equal($"statistics (gold {s.StartGold}, characters 1)", Assert.Single(v.Journal));
            },
            (s, ok, fail) => W<DBTrainingController>(s).OnTrainingComplete(1, "power", () => ok(null), fail), "key", 1),
        ["RequestUnlockCharacterStorage"] = new(null,
            (s, ok, fail) => W<DBStorageController>(s).RequestUnlockCharacterStorage(1, "km1", 1, () => ok(null), fail),
            (s, v) => Assert.True(v.Inventory.GetCharacter(1)!.IsStorageEqualsTo(12, 1)),
            (s, ok, fail) => W<DBStorageController>(s).RequestUnlockCharacterStorage(1, "km1", 3, () => ok(null), fail), "stage", 2),
        ["Save points"] = new(null,
            (s, ok, fail) => W<DBPointsDistributionController>(s).Save(new CharacterDistributedPoints { character_id = 1 }, t => ok(t), fail),
            (s, v) => Assert.Contains("character_points_distribution", (string)v.Value!),
            (s, ok, fail) => W<DBPointsDistributionController>(s).Save(new CharacterDistributedPoints
            {
                character_id = 1,
                distributed_points = { new DBDistributedPoints { attributeType = AttributeType.Power, points = 1000 } },
            }, t => ok(t), fail), "points", 2),
        ["CompleteCharacterMission"] = new(s =>
            {
                // The mission has to be running before the "ko" is reported and before the case
                // asks for its completion, so the order of these two lines matters.
                Assert.True(s.Call((ok, fail) => W<DBMissionController>(s).InitializeCharacterMission(23, 1, _ => ok(), fail)).Succeeded);
                s.ServerSaw("ko");
            },
            (s, ok, fail) => W<DBMissionController>(s).CompleteCharacterMission(23, 1, (r, l, m) => ok((r, m)), fail),
            (s, v) =>
            {
                // The wrapper's callback has three arguments and the case keeps the first and the
                // last. The cast must name the same pair of types that the lambda boxed.
                var (rewards, missions) = ((DBMissionRewards, List<DBMissionData>))v.Value!;
                // Either kind of reward is enough, so the case does not break when the mission's
                // payment changes from one to the other.
                Assert.True(rewards.experience.Count > 0 || rewards.coins.Count > 0);
                Assert.Contains(missions, m => m.mission?.id == 23);
                Assert.True(v.Inventory.GetCharacter(1)!.statistics.experience > 0);
                // Only the beginning is compared, because the rest of the entry carries figures
                // such as gold that depend on the reward.
                Assert.StartsWith("statistics", Assert.Single(v.Journal));
            },
            (s, ok, fail) => W<DBMissionController>(s).CompleteCharacterMission(23, 1, (r, l, m) => ok(null), fail), "mission_id", 3),
        ["RequestRescueCode"] = new(null,
            (s, ok, fail) => W<DBCodeHandler>(s).RequestRescueCode("WELCOME2026", t => ok(t), fail),
            (s, v) => { Assert.Equal((s.StartGold + 1000, s.StartDiamonds + 50), (v.Gold, v.Diamonds)); Assert.Equal(new[] { 1 }, v.CharacterIds); },
            (s, ok, fail) => W<DBCodeHandler>(s).RequestRescueCode("WELCOME2026", t => ok(t), fail), "code_hash", 3),
        ["AllowUserReward"] = new(null,
            (s, ok, fail) => W<DBAdvertisingController>(s).AllowUserReward((int)CurrencyType.Gold, () => ok(null), fail),
            (s, v) => Assert.Equal(s.StartGold + 150, v.Gold),
            (s, ok, fail) => W<DBAdvertisingController>(s).AllowUserReward((int)CurrencyType.VersusCoin, () => ok(null), fail), "coin_id", 1),
        ["RequestGacha"] = new(null,
            (s, ok, fail) => W<DBGachaController>(s).RequestGacha(1, t => ok(t), fail),
            (s, v) =>
            {
                // Compact text of the rewards element only.
                Assert.DoesNotContain("\n", (string)v.Value!);
                // Finding the coins element shows that the text holds the rewards, while the check
                // before it shows that the text was not indented.
                Assert.Contains("\"coins\"", (string)v.Value!);
            },
            (s, ok, fail) => W<DBGachaController>(s).RequestGacha(9, t => ok(t), fail), "gacha_id", 1),
        ["PurchaseChest"] = new(null,
            (s, ok, fail) => W<DBChestManager>(s).PurchaseChest(1, (int)CurrencyType.Gold, () => ok(null), fail),
            (s, v) => Assert.Equal(s.StartGold - 500, v.Gold),
            (s, ok, fail) => W<DBChestManager>(s).PurchaseChest(2, (int)CurrencyType.Gold, () => ok(null), fail), "chest_id", 2),
        ["PurchaseCharacterStorage"] = new(s => Assert.True(s.Call((ok, fail) => W<DBStorageController>(s).RequestUnlockCharacterStorage(1, "km1", 1, ok, fail)).Succeeded),
            (s, ok, fail) => W<DBNPCHandler>(s).PurchaseCharacterStorage(1, 12, 2, (int)CurrencyType.Gold, 1, () => ok(null), fail),
            (s, v) => { Assert.True(v.Inventory.GetCharacter(1)!.IsStorageEqualsTo(12, 2)); Assert.Equal(s.StartGold - 1000, v.Gold); },
            (s, ok, fail) => W<DBNPCHandler>(s).PurchaseCharacterStorage(1, 12, 4, (int)CurrencyType.Gold, 1, () => ok(null), fail), "storage_stage", 4),
        ["CreateGuild"] = new(null,
            (s, ok, fail) => W<DBGuildController>(s).CreateGuild("Clan " + Tag(s), Tag(s), "We fight.", g => ok(g), fail),
            (s, v) =>
            {
                // Auth is the live object, so this reads the membership the reply stored: whoever
                // creates a guild becomes its leader.
                Assert.Equal(GuildMemberPrivilege.Leader, v.Auth.Guild!.privilege);
                // Tag gives the same text each time for one session, so the request and this check
                // agree without sharing a variable.
                Assert.Equal(Tag(s), ((DBGuild)v.Value!).tag);
            },
            (s, ok, fail) => W<DBGuildController>(s).CreateGuild("Another", "T!", "", g => ok(g), fail), "guild", 1),
    };

    /// <summary>
    /// Hands the theory names instead of Case objects. xUnit can serialize strings and so list and
    /// run each case separately, which it could not do with delegates.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ASuccessAppliesTheReplyBeforeTheCallbackAndARefusalChangesNothing(string name)
    {
        // The name came from the table's own keys, so the lookup cannot miss.
        var c = Cases[name];
        // A new session for each case keeps purchases and rewards from leaking into the next one.
        // It is disposed even when an assertion throws.
        using var s = _backend.NewSession();
        c.Setup?.Invoke(s);
        // Must come after the setup and before the request. Checks that use Assert.Single on the
        // journal would otherwise also count events raised by the setup.
        s.Auth.Journal.Clear();

        if (c.Succeed != null)
        {
            // Stays null until the success callback runs, which is how the check can later rely on
            // it being set once the call has succeeded.
            Seen? seen = null;
            var done = s.Call((ok, fail) => c.Succeed(s, value =>
            {
                // Captured before ok is called, so the copy shows what the wrapper had already
                // applied when it notified its caller. Inventory and journal are copied because
                // both go on changing.
                seen = new Seen { Inventory = Copy(s.Inventory), Journal = s.Auth.Journal.ToList(), Auth = s.Auth, Value = value };
                ok();
            }, fail));
            // The message is built even when the call succeeded and there is no error, hence the
            // null-conditional reads.
            Assert.True(done.Succeeded, $"{name}: {done.Error?.code} {done.Error?.message} {done.Error?.GetErrorParamCode()}");
            c.Check!(s, seen!);
        }

        if (c.Refused != null)
        {
            // Taken after the successful half, so the comparison below covers the refused request
            // alone.
            string before = s.Snapshot();
            var refused = s.Call((ok, fail) => c.Refused(s, _ => ok(), fail));
            // Exactly one failure and no success: a wrapper that called both callbacks, or the
            // failure callback twice, would not pass.
            Assert.Equal((0, 1), (refused.Successes, refused.Failures));
            // Checking the status separates a refusal by the backend's validation from a broken
            // connection or a server error, which would reach the same callback.
            Assert.Equal(422, refused.Error!.networkStatus);
            // If the refusal does not mention the field, the left side of the member access is
            // null and the comparison fails. For PurchaseItem with 20 pieces, for example, code 2
            // must stand under coin_id.
            Assert.Equal(c.Code, refused.Error.GetErrorParam(c.Field!)?.code);
            Assert.Equal(before, s.Snapshot());
        }
    }

    /// <summary>
    /// Copies these four collections and nothing else. A check that needs another part of the
    /// inventory has to add it here, or it will read the default value.
    /// </summary>
    private static DBInventory Copy(DBInventory i) => new()
    {
        cards = Clone(i.cards),
        coins = Clone(i.coins),
        pets = Clone(i.pets),
        characters = Clone(i.characters),
    };

    /// <summary>
    /// The body number is not part of this. It is a separate argument of the request, and the case
    /// sends 7.
    /// </summary>
    private static Kelvorn.Game.Look.Outfit.SkinModification SavedSkin() => new(
        [new Kelvorn.Game.Look.Outfit.InventoryElement(1011, 0, Kelvorn.Game.Look.Outfit.ItemType.Cape, [3], "cape1", Kelvorn.Game.Look.Outfit.ItemOrigin.root, 0)], ["hair2"]);

    /// <summary>
    /// Copies by writing to JSON and reading back, so the result shares no objects with the source,
    /// and members that Json.NET does not serialize are lost. A null comes back as null.
    /// </summary>
    private static T Clone<T>(T value) => JsonConvert.DeserializeObject<T>(JsonConvert.SerializeObject(value))!;

    /// <summary>
    /// Builds a tag from the last three digits of the user id, padded with zeros: user 7 gives
    /// "T007" and user 1042 gives "T042". Sessions share one backend, so the tag has to differ from
    /// user to user.
    /// </summary>
    private static string Tag(RequestSession s) => "T" + (s.UserId % 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks for the given technique in slot 1 of character 1. The transformation is addressed by
    /// the id of its inventory entry, read from the session, and First throws if none is enabled.
    /// The case uses technique 2 for the success and 4 for the refusal.
    /// </summary>
    private static DBTechniqueRaw Techniques(RequestSession s, int techniqueId) => new()
    {
        character_id = 1,
        inventory_transformation_id = s.Inventory.GetCharacter(1)!.transformations.First(t => t.enabled).id,
        equip_techniques = { new DBTechniqueRaw.Equip { technique_id = techniqueId, slot_id = 1 } },
    };

    /// <summary>
    /// Costs 2000 gold, which checks on gold must subtract, and leaves the characters in the order
    /// 1, 2. The assertion makes a failed setup show up here and not as a puzzling result in the
    /// case itself.
    /// </summary>
    private static void BuySecondCharacter(RequestSession s)
        => Assert.True(s.Call((ok, fail) => W<DBCharacterController>(s).PurchaseCharacter(2, (int)CurrencyType.Gold, ok, fail)).Succeeded);

    /// <summary>
    /// Meaningful only after GainCards has run on this session, since that is where the number is
    /// stored.
    /// </summary>
    private static int CardsAfterChest(RequestSession s) => s.CardsAfterChest;

    /// <summary>Buys a wooden chest, starts it, waits it out on the server clock and opens it: its cards always drop.</summary>
    internal static void GainCards(RequestSession s)
    {
        // One wrapper is kept for all the steps, because the handler added below must sit on the
        // same instance that opens the chest.
        var chests = W<DBChestManager>(s);
        Assert.True(s.Call((ok, fail) => chests.PurchaseChest(1, (int)CurrencyType.Gold, ok, fail)).Succeeded);
        List<DBChestProgressData>? slots = null;
        Assert.True(s.Call((ok, fail) => chests.GetChests(l => { slots = l; ok(); }, fail)).Succeeded);
        // The chest is addressed by its code from here on, and only the list of slots supplies it.
        // Single throws unless the session holds exactly one chest.
        string code = slots!.Single().code;
        Assert.True(s.Call((ok, fail) => chests.InitializeChest(code, _ => ok(), fail)).Succeeded);
        s.Clock.Advance(TimeSpan.FromMinutes(31));
        bool opened = false;
        // OpenChest takes only a failure callback and announces success through this event, so
        // s.Call cannot wait for it. The handler is added before the request so that the event
        // cannot be missed.
        chests.OnOpenChestEvent += (_, _, _, _) => opened = true;
        chests.OpenChest(code, e => Assert.Fail(e.message));
        // Keeps the session running until the flag is set. A refusal ends the test through the
        // failure callback above.
        s.Pump(() => opened);
        // Noted before any card is spent, so that the checks can expect exactly one card fewer.
        s.CardsAfterChest = s.Inventory.GetCard(102)!.amount;
    }

    /// <summary>What the basic tier of the pass costs in gold.</summary>
    private const int BasicTierGold = 1000;

    /// <summary>Pass levels from missions, and the basic tier bought, so that its steps can be claimed.</summary>
    private static void GainBattlePassSteps(RequestSession s)
    {
        var missions = W<DBMissionController>(s);
        // The mission is started before the match is finished, so that the match falls within it
        // and the completion below can be accepted.
        Assert.True(s.Call((ok, fail) => missions.InitializeMission(1, _ => ok(), fail)).Succeeded);
        s.FinishedMatch();
        Assert.True(s.Call((ok, fail) => missions.CompleteMission(1, (_, _) => ok(), fail)).Succeeded);
        var pass = W<DBBattlePassController>(s);
        // Paid in gold, which is why the check on the claimed step subtracts BasicTierGold. It
        // belongs to the setup, since the case claims a step of this licence.
        Assert.True(s.Call((ok, fail) => pass.RequestPurchaseBattlePass(1, BattlePassLicense.BasicLicense, (int)CurrencyType.Gold, ok, fail)).Succeeded);
    }
}
