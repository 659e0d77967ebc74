/*
 * Drives the shop window against the test backend, from the lobby through purchases to equipping
 * and deleting a pet. Most steps start a request, show the loading object and block the shop's
 * canvas, so the tests wait until loading has ended and input is taken again before they act or
 * check. Results are compared in two places: in the handlers that draw the window, and in the
 * stores behind them, which are the inventory, DBChestManager and DBAuth. Notices appear in the
 * shared FlexibleWindow and have to be closed before the shop takes input again.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Tests.Backend.Requests;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The shop window against the backend: buying chests, and the owned pets equipped and deleted.</summary>
public sealed class ShopWindowTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public ShopWindowTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// Reads the shared loading object, which is active while a request holds the screen.
    /// </summary>
    private static bool Loading => GenericsManager.Instance!.loadingObject!.ActiveSelf;

    /// <summary>
    /// Whether the shop's canvas blocks raycasts, which is how it receives clicks. It is separate
    /// from Loading: under an open notice the loading is over but this is still false.
    /// </summary>
    private static bool TakesInput => CanvasManager.Instance!.GetCanvas(PetMenu.CanvasCode)!.group!.BlocksRaycasts;

    /// <summary>
    /// Needs a lobby opened beforehand, since it goes through e.F.Lobby. It waits for the window,
    /// the loading and the input together, because an open window may still be filling.
    /// </summary>
    private static PetMenuController OpenShop(EconomyLobby e)
    {
        e.F.Lobby!.OpenShop();
        e.Until(() => PetMenu.Instance!.IsOpen && !Loading && TakesInput, "the shop did not open");
        return PetMenu.Instance!.Window!;
    }

    /// <summary>
    /// The 0.6 seconds let the notice finish closing, after which the canvas beneath takes input
    /// again.
    /// </summary>
    private static void CloseNotice(EconomyLobby e)
    {
        FlexibleWindow.Instance!.UI!.CloseButton!.OnClick.Invoke();
        e.F.StepSeconds(0.6f);
    }

    /// <summary>
    /// A code of -1 stands for an error with no field entries at all, which gives the unknown-error
    /// text. A code with no message of its own, such as 7, gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(3, "Dinheiro insuficiente")]
    [InlineData(-1, "erro desconhecido")]
    [InlineData(7, "")]
    public void RefusedChestPurchasesSayWhyByTheirFirstFieldCode(int code, string message)
    {
        var error = new DBRequestError { code = 422, errors = code < 0 ? new() : new() { new DBRequestErrorParam { field = "coin_id", code = code } } };
        Assert.Equal(message, EconomyDialogs.ChestPurchaseMessage(error));
        // With status 500 and no field entries the message is empty, unlike a 422 without entries,
        // which is called unknown.
        Assert.Equal("", EconomyDialogs.ChestPurchaseMessage(new DBRequestError { code = 500 }));
    }

    [Fact]
    public void AChestIsBoughtAtItsFirstPriceAndOneTooDearIsRefusedWithNothingChanged()
    {
        using var e = new EconomyLobby(_backend);
        e.F.OpenLobby();
        var window = OpenShop(e);
        Assert.False(e.F.LobbyTakesInput);
        var store = window.chestStoreHandler!;
        // The grid has nine cells whatever the shop sells. Avaiable means that a cell is free, so
        // the two cells where it is false hold the chests, with id 3 before id 2.
        var cells = store.chestPickerHandler!.components;
        Assert.Equal(9, cells.Count);
        // The shop's chests in the backend's order, the rest of the grid free.
        Assert.Equal(new[] { 3, 2 }, cells.Where(c => !c.Avaiable).Select(c => c.Pair!.Data.chestId));
        Assert.Equal("Pet egg", store.nameText!.Text);
        Assert.Equal("<sprite=2> 120", store.PurchaseText);

        int diamonds = e.Coin(2);
        store.OnClickPurchase();
        e.Until(() => !Loading && TakesInput, "the purchase did not end");
        Assert.Equal(diamonds - 120, e.Coin(2));
        // The purchase says what it bought and what it cost.
        e.Until(() => e.F.Notices.IsOpen, "the purchase said nothing");
        Assert.StartsWith("Pet egg is waiting in your chests.\n-120 ", e.F.Notices.Message);
        CloseNotice(e);

        // Not enough diamonds for a second egg: refused, and neither the coins nor the slots change.
        string before = Newtonsoft.Json.JsonConvert.SerializeObject(e.Inventory.coins);
        store.OnClickPurchase();
        e.Until(() => e.F.Notices.IsOpen, "no refusal");
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate("Dinheiro insuficiente"), e.F.Notices.Message);
        // The refusal has ended the loading, but the shop stays blocked until the notice is
        // closed, as the next lines show.
        Assert.False(Loading);
        Assert.False(TakesInput);
        CloseNotice(e);
        Assert.True(TakesInput);
        Assert.Equal(before, Newtonsoft.Json.JsonConvert.SerializeObject(e.Inventory.coins));
        // The slots are asked for anew, and the single one belongs to the first purchase: the
        // refused one left none behind.
        List<DBChestProgressData>? slots = null;
        DBChestManager.Instance!.GetChests(l => slots = l);
        e.Until(() => slots != null, "no list");
        Assert.Equal(3, slots!.Single().chest_id);

        // Tapping a free cell clears the panel and the buy button.
        cells[5].OnClick();
        Assert.False(store.purchaseButton!.Interactable);
        Assert.Equal("", store.PurchaseText);

        window.closeButton!.OnClick.Invoke();
        e.Until(() => !PetMenu.Instance!.IsOpen && e.F.LobbyTakesInput, "the shop did not close");
    }

    [Fact]
    public void AnOwnedPetIsEquippedMarkedUnequippedAndDeletedOnlyAfterTheQuestion()
    {
        using var e = new EconomyLobby(_backend);
        e.F.OpenLobby();
        var chests = DBChestManager.Instance!;
        bool bought = false;
        // A pet has to be earned before the shop can show it: the egg is bought with coin 2,
        // started, left for an hour of the backend's clock and opened. Each request needs the
        // result of the one before, so each is awaited.
        chests.PurchaseChest(3, 2, () => bought = true, err => Assert.Fail(err.message));
        e.Until(() => bought, "no egg");
        List<DBChestProgressData>? slots = null;
        chests.GetChests(l => slots = l);
        e.Until(() => slots != null, "no list");
        bool started = false;
        chests.InitializeChest(slots![0].code, _ => started = true, err => Assert.Fail(err.message));
        e.Until(() => started, "not started");
        _backend.Clock.Advance(TimeSpan.FromHours(1));
        bool hatched = false;
        // Subscribed before OpenChest is called, so that the answer cannot arrive unheard.
        chests.OnOpenChestEvent += (_, _, _, _) => hatched = true;
        chests.OpenChest(slots[0].code, err => Assert.Fail(err.message));
        e.Until(() => hatched, "the egg did not open");

        var window = OpenShop(e);
        window.StoreTabManager!.OnClickTab(1, true);
        var pets = window.petInventoryHandler!;
        var cell = pets.petPicker!.components[0];
        Assert.Equal("Storm drake", cell.Pair!.Pet!.PetName);
        // The first pet is selected as the tab opens, without a click, which is why the equip
        // button already has its text.
        Assert.True(cell.Evidenced);
        Assert.False(cell.EquippedPet);
        Assert.Equal("Equip", pets.EquipText);
        Assert.All(pets.petPicker.components.Skip(1), c => Assert.True(c.Avaiable));

        pets.OnClickEquip();
        e.Until(() => !Loading && TakesInput && pets.EquipText == "Unequip", "not equipped");
        // The cell is read from the picker again, as the equip may have redrawn the grid.
        cell = pets.petPicker.components[0];
        Assert.True(cell.EquippedPet);
        // The cell's pet and the one held by DBAuth must share a networkId, so the mark on screen
        // and the account's state agree.
        Assert.Equal(cell.Pair!.Data.networkId, DBAuth.Instance!.EquippedPet!.networkId);
        cell.OnClickOption(); // the equipped pet cannot be deleted
        e.F.StepSeconds(0.5f);
        Assert.False(e.F.Notices.IsOpen);

        pets.OnClickEquip();
        e.Until(() => !Loading && TakesInput && pets.EquipText == "Equip", "not unequipped");
        Assert.Null(DBAuth.Instance.EquippedPet);
        // The same click that did nothing for the equipped pet now opens the question, because the
        // pet was unequipped first.
        pets.petPicker.components[0].OnClickOption();
        e.F.StepSeconds(0.5f);
        Assert.Equal(PetInventoryHandler.DeleteTitle, e.F.Notices.Title);
        Assert.Single(e.Inventory.pets); // nothing is sent before the answer
        Assert.Equal(new[] { "confirm" }, e.F.Notices.Buttons);
        // Answering through the confirm button is what sends the deletion. The wait then covers
        // the inventory, the loading and the input, as the grid is checked right after.
        FlexibleWindow.Instance!.horizontalButtonData[0].OnClick();
        e.Until(() => e.Inventory.pets.Count == 0 && !Loading && TakesInput, "the pet was not deleted");
        Assert.All(pets.petPicker.components, c => Assert.True(c.Avaiable));
        Assert.False(pets.equipButton!.Interactable);
    }
}
