
/*
 * Drives chest and pet requests against a backend that the fixture shares between the tests, with
 * a new session for each test. A chest is bought or inserted into a slot, started by its code, and
 * opened or boosted once the session clock has been moved on. Some methods report success through
 * a callback, and there Call runs the request and returns its outcome. OpenChest and BoostChest
 * take only a failure callback and report success through events, so those tests subscribe first
 * and then Pump until the event has arrived.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>Chest slots through their whole life, the loot events, and pets won from a chest.</summary>
public sealed class ChestAndPetTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public ChestAndPetTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// Fetches the slots afresh from the backend. The list is stored before ok() is called, so it
    /// is set by the time Call reports success.
    /// </summary>
    private static List<DBChestProgressData> Slots(RequestSession s, DBChestManager chests)
    {
        List<DBChestProgressData>? slots = null;
        Assert.True(s.Call((ok, fail) => chests.GetChests(l => { slots = l; ok(); }, fail)).Succeeded);
        return slots!;
    }

    [Fact]
    public void AnOpenedChestUpdatesCardsAndCoinsBeforeItsLootEventAndIsRefusedBeforeItsTime()
    {
        using var s = _backend.NewSession();
        var chests = s.Make<DBChestManager>();
        Assert.True(s.Call((ok, fail) => chests.PurchaseChest(1, (int)CurrencyType.Gold, ok, fail)).Succeeded);
        // The slot code identifies this one purchase and is needed by every later step, while the
        // 1 passed to PurchaseChest is the chest's kind.
        string code = Slots(s, chests).Single().code;
        List<DBChestProgressData>? started = null;
        Assert.True(s.Call((ok, fail) => chests.InitializeChest(code, l => { started = l; ok(); }, fail)).Succeeded);
        Assert.Equal(2, started!.Single().progress);

        // No time has passed since the start, so the backend refuses, and the reason is code 2 on
        // the "code" parameter.
        var early = s.Call((ok, fail) => chests.OpenChest(code, fail));
        Assert.Equal(2, early.Error!.GetErrorParam("code")!.code);

        s.Clock.Advance(TimeSpan.FromMinutes(30));
        (int Chest, List<DBCardData> Cards, List<DBCurrencyData> Coins, int CardsHeld, int GoldHeld)? loot = null;
        // Inventory and gold are read inside the handler, which captures their state at the moment
        // of the event. Read after Pump, they could not show that the update came before the
        // event.
        chests.OnOpenChestEvent += (id, cards, coins, pets) => loot = (id, cards, coins, s.Inventory.GetCard(102)?.amount ?? 0, s.Gold);
        chests.OpenChest(code, e => Assert.Fail(e.message));
        s.Pump(() => loot != null);

        var l = loot!.Value;
        Assert.Equal(1, l.Chest);
        Assert.Equal(l.Cards.Single().amount, l.CardsHeld);
        // The purchase took 500 gold and the loot gives some back: with 120 gold in the loot, the
        // balance must be StartGold - 380.
        Assert.Equal(s.StartGold - 500 + l.Coins.Single(c => c.coin_id == 1).amount, l.GoldHeld);
        Assert.Empty(Slots(s, chests));
    }

    [Fact]
    public void ABoostEitherRaisesTheNewSlotsOrHandsOutTheLoot()
    {
        // BoostChest has two outcomes with separate events: a chest still running raises
        // OnReceiveChests with the new slots, and a finished one raises OnOpenChestEvent. Both
        // handlers are attached up front, so the zero loot count after the first boost shows that
        // only one of them fired.
        using var s = _backend.NewSession();
        var chests = s.Make<DBChestManager>();
        List<DBChestProgressData>? inserted = null;
        Assert.True(s.Call((ok, fail) => chests.InsertChest(1, l => { inserted = l; ok(); }, fail)).Succeeded);
        Assert.Equal(1, inserted!.Single().chest_id);
        Assert.True(s.Call((ok, fail) => chests.PurchaseChest(2, (int)CurrencyType.Diamond, ok, fail)).Succeeded);
        string code = Slots(s, chests).Single(c => c.chest_id == 2).code;
        Assert.True(s.Call((ok, fail) => chests.InitializeChest(code, _ => ok(), fail)).Succeeded);

        List<DBChestProgressData>? boosted = null;
        int loots = 0;
        chests.OnReceiveChests += l => boosted = l;
        chests.OnOpenChestEvent += (_, _, _, _) => loots++;
        chests.BoostChest(code, e => Assert.Fail(e.message));
        s.Pump(() => boosted != null);
        // The remaining 150 is counted in minutes, which is why moving the clock on by 150 minutes
        // below makes the chest ready.
        Assert.Equal(150, boosted!.Single(c => c.code == code).time_left);
        Assert.Equal(0, loots);

        // A ready chest boosted comes back as loot.
        s.Clock.Advance(TimeSpan.FromMinutes(150));
        chests.BoostChest(code, e => Assert.Fail(e.message));
        s.Pump(() => loots == 1);
        // Only the looted slot is gone; the comparison goes by code because the inserted chest
        // still has its own slot.
        Assert.DoesNotContain(Slots(s, chests), c => c.code == code);

        List<DBChestShop>? shop = null;
        Assert.True(s.Call((ok, fail) => chests.GetShopChests(l => { shop = l; ok(); }, fail)).Succeeded);
        Assert.Contains(shop!, c => c.id == 1 && c.prices.Count > 0);
    }

    [Fact]
    public void APetFromAChestIsListedEquippedByItsNetworkIdUnequippedAndDeleted()
    {
        using var s = _backend.NewSession();
        var chests = s.Make<DBChestManager>();
        var shop = s.Make<DBShopController>();
        var pets = s.Make<DBPetController>();
        List<DBChestData>? offers = null;
        Assert.True(s.Call((ok, fail) => shop.RequestPetShop("pet_shop", l => { offers = l; ok(); }, fail)).Succeeded);
        // The pet shop offers chest 3, the same id that is then bought through the chest manager.
        Assert.Contains(offers!, o => o.chestId == 3);
        Assert.True(s.Call((ok, fail) => chests.PurchaseChest(3, (int)CurrencyType.Diamond, ok, fail)).Succeeded);
        string code = Slots(s, chests).Single().code;
        Assert.True(s.Call((ok, fail) => chests.InitializeChest(code, _ => ok(), fail)).Succeeded);
        s.Clock.Advance(TimeSpan.FromHours(1));
        List<DBChestPet>? won = null;
        chests.OnOpenChestEvent += (_, _, _, p) => won = p;
        chests.OpenChest(code, e => Assert.Fail(e.message));
        s.Pump(() => won != null);
        Assert.Equal(3, won!.Single().pet_id);

        Assert.Empty(s.Inventory.pets); // loot does not list pets; the pet list does
        Assert.True(s.Call((ok, fail) => pets.RequestPets(ok, fail)).Succeeded);
        // The pet is taken from the inventory after RequestPets, because the requests below need
        // the network id that it carries.
        var pet = s.Inventory.pets.Single();
        Assert.NotEqual(pet.petId, pet.networkId); // so that sending the wrong one would be refused

        Assert.True(s.Call((ok, fail) => pets.RequestEquipPet(pet, ok, fail)).Succeeded);
        Assert.Equal(pet.networkId, s.Auth.EquippedPet!.networkId);
        Assert.True(s.Call((ok, fail) => pets.RequestUnequipPet(pet, ok, fail)).Succeeded);
        Assert.Null(s.Auth.EquippedPet);
        Assert.True(s.Call((ok, fail) => pets.RequestDeletPet(pet, ok, fail)).Succeeded);
        Assert.Empty(s.Inventory.pets);

        // The deleted pet object is still in hand, so equipping it sends an id the backend no
        // longer has. The request must fail on pet_id and leave the session's state as it was.
        string before = s.Snapshot();
        var gone = s.Call((ok, fail) => pets.RequestEquipPet(pet, ok, fail));
        Assert.Equal(1, gone.Error!.GetErrorParam("pet_id")!.code);
        Assert.Equal(before, s.Snapshot());
    }
}
