/*
 * Drives the local-slot screens by calling their input methods and stepping the scene until a
 * screen, notice or server reply arrives. Each test builds its own fixture; apart from the
 * front-end choice, they open the lobby through LocalSlotFixture and go on to the settings or
 * customization screen from there. Results are read from the live controllers, from the signed-in
 * inventory and, for outfits and techniques, from a fresh read of the preferences file. The
 * controllers are reached through static instances and some tests change static state, so the
 * order of set-up and restoring matters.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Look;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.LocalSlots;
using Kelvorn.Game.Menus.LocalSlots.CharacterCustomization;
using Kelvorn.Game.UI.Scroll;
using LocalLobby = Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.LobbyMenuController;

namespace Kelvorn.Game.Tests.Menus.LocalSlots;

/// <summary>The local-slot front end's screens on their main paths, signed in on the real backend on loopback.</summary>
public sealed class LocalSlotScreenTests
{
    [Theory]
    [InlineData(FrontEnds.LocalSlots, "local", null)]
    [InlineData(FrontEnds.BaseMenu, "base", null)]
    [InlineData("nonsense", "live", "Unknown front end")]
    public void TheMainSceneOpensTheFrontEndTheSettingChooses(string setting, string opened, string? logged)
    {
        var lines = new List<string>();
        void Listen(string line) => lines.Add(line);
        Kelvorn.Engine.App.Log.Line += Listen;
        try
        {
            // The callback writes the setting into the fixture's Lua settings before the load
            // below, because the main scene picks its front end while it loads.
            using var f = new LobbyFixture(f => f.Lua.sceneSettings.frontEnd = setting);
            f.Host.Scenes.Load("Main");
            f.StepSeconds(0.2f);
            // The three checks together demand exactly one root: for "base" the second must exist
            // and the other two must be null. A scene that opened two front ends would fail here.
            Assert.Equal(opened == "local", MenuController.Instance != null);
            Assert.Equal(opened == "base", Kelvorn.Game.UI.BaseProjects.MenuController.Instance != null);
            Assert.Equal(opened == "live", KelvornMenuController.Instance != null);
        }
        finally { Kelvorn.Engine.App.Log.Line -= Listen; }
        if (logged != null) Assert.Contains(lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void TheNewsShowsOncePerRunEvenWhenTheRootStartsAgain()
    {
        using var f = new LocalSlotFixture();
        // The fixture's constructor turns the news off so that it does not cover the other tests'
        // screens. It therefore has to be turned on after construction and before Open, and
        // showing the news turns it off again.
        MenuController.ShowNews = true;
        f.Open();
        Assert.True(f.Scene.StepUntil(() => f.Scene.Notices.IsOpen), "no news");
        Assert.Equal(MenuController.NewsTitle, f.Scene.Notices.Title);
        Assert.False(MenuController.ShowNews);

        f.Host.Scenes.Load(LocalSlotFixture.SceneName);
        Assert.True(f.Scene.StepUntil(() => MenuController.Instance?.Lobby != null && f.Shows<LocalLobby>()), "the lobby did not open again");
        // Half a second of steps gives a second news notice the time to appear, so the check below
        // does not pass merely because it looked too early.
        f.Scene.StepSeconds(0.5f);
        Assert.False(f.Scene.Notices.IsOpen);
    }

    [Fact]
    public void TheLobbyShowsTheSignedInCoinsAndTheSharedCloseButtonLeadsBackFromTheSettingsScreen()
    {
        using var f = new LocalSlotFixture();
        var lobby = f.Open();
        var coins = f.Signed.Inventory;
        // Coin 1 is the gold and coin 2 the diamonds. The slot's text must be the bare number in
        // invariant form, without group separators.
        Assert.Equal(coins.GetUserCoin(1).ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.GetCurrencySlot(1)!.amount_text!.Text);
        Assert.Equal(coins.GetUserCoin(2).ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.GetCurrencySlot(2)!.amount_text!.Text);
        Assert.False(lobby.closeButton!.Interactable);

        var settings = f.OpenSettings();
        Assert.False(f.Shows<LocalLobby>());
        // The close button travelled with the settings screen and leads back.
        Assert.True(lobby.closeButton.Transform.IsChildOf(settings.Transform));
        Assert.True(settings.attribute_text!.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("<color=yellow>fighting power   </color> ", settings.attribute_text.Text);
        Assert.Contains("<color=yellow>Power             </color>", settings.attribute_text.Text);
        Assert.True(lobby.closeButton.Interactable);
        // Invoke raises the click event directly instead of going through a pointer press, which
        // is why Interactable is asserted separately before it.
        lobby.closeButton.OnClick.Invoke();
        Assert.True(f.Scene.StepUntil(() => f.Shows<LocalLobby>()), "the lobby did not come back");
        // It is one button object that changes parents, so the reference taken from the lobby
        // stays good throughout. Back in the lobby it must be disabled again, as there is no
        // screen behind the lobby to return to.
        Assert.True(lobby.closeButton.Transform.IsChildOf(lobby.Transform));
        Assert.False(lobby.closeButton.Interactable);
    }

    [Fact]
    public void AButtonWhoseWayIsNotOpenSaysSoAndGivesTheLobbyItsInputBack()
    {
        using var f = new LocalSlotFixture();
        var lobby = f.Open();
        var actions = new List<string>();
        lobby.OnAction += actions.Add;
        // Reads the canvas group afresh at each call, so it serves both as an immediate check and
        // as the condition StepUntil polls after the notice is closed.
        bool TakesInput() => CanvasManager.Instance!.GetCanvas(LocalLobby.CanvasCode)!.group!.BlocksRaycasts;
        Assert.True(TakesInput());

        lobby.InputConnectLobby();
        Assert.Equal(new[] { nameof(LocalLobby.InputConnectLobby) }, actions);
        Assert.True(f.Scene.StepUntil(() => f.Scene.Notices.IsOpen));
        Assert.Equal(Kelvorn.Game.Menus.LobbyMenuController.NotYetTitle, f.Scene.Notices.Title);
        Assert.False(TakesInput());
        f.Scene.Notices.PressClose();
        Assert.True(f.Scene.StepUntil(TakesInput), "the lobby's input did not come back");

        lobby.Input_RoomList();
        lobby.Input_RankedMatch();
        // LogLines is a list, so this looks for a whole line equal to the method's name, not for a
        // line that contains it.
        Assert.Contains(nameof(LocalLobby.Input_RoomList), f.LogLines);
        Assert.Contains(nameof(LocalLobby.Input_RankedMatch), f.LogLines);
    }

    [Fact]
    public void TheCustomizationScreenDownloadsThePricesThenMakesStepsOnlyAfterTheOneBefore()
    {
        using var f = new LocalSlotFixture();
        f.Open();
        // Signing in and opening the lobby must not fetch the prices; the way into the
        // customization screen does that, and the screen opens only once they are there.
        Assert.False(DBItemController.Instance!.IsItemPricesDownloaded);
        var screen = f.OpenCustomization();
        Assert.True(DBItemController.Instance.IsItemPricesDownloaded);
        Assert.NotEmpty(DBItemController.Instance.itemPrices);
        Assert.True(f.Shows<CustomizationMenuController>());

        // Step 2 before step 1: refused with the notice, nothing made.
        screen.OnSelectTransformation(2);
        Assert.True(f.Scene.StepUntil(() => f.Scene.Notices.IsOpen));
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CustomizationMenuController.PreviousStepMessage), f.Scene.Notices.Message);
        Assert.Null(f.Outfits.Get(1, 2).Pieces);
        // A refused step must leave the edited index where it was. Otherwise the next save would
        // go to step 2, which has no outfit.
        Assert.Equal(0, screen._tempTransformationIndex);

        // Step 1 after step 0: the default outfit of body 1, an empty technique set, both on disk.
        screen.OnSelectTransformation(1);
        Assert.Equal(1, screen._tempTransformationIndex);
        var disk = f.Reread();
        // Single also fails on a duplicate, so the stored list must hold exactly one entry for
        // step 1.
        var step = Assert.Single(f.StoredOutfits(disk), o => o.transformationIndex == 1);
        Assert.Equal(1, step.bodyId);
        Assert.NotEmpty(step.inventory);
        // The technique entry must exist and be empty: Single rejects a missing entry, Empty one
        // that already holds techniques.
        Assert.Empty(Assert.Single(f.StoredTechniques(disk), t => t.transformationIndex == 1).techniques);
        Assert.Equal("Transformation 1", disk.GetString(Kelvorn.Game.Look.Loadout.CharacterManager.TransformationNameKey + "01"));

        // The steps tab lists the made steps by name, the edited one highlighted.
        screen.StoreTabManager!.OnClickTab(CustomizationMenuController.TransformationsTab, true);
        // Tabs are indexed by step: 0 is the base, 1 the step just made, and 2 the refused one,
        // which must still count as not made.
        var tabs = screen.transformationTabController!.Tabs;
        Assert.Equal(("Base", true), (tabs[0].NameText, tabs[0].hasTransformation));
        Assert.Equal(("Transformation 1", true, true), (tabs[1].NameText, tabs[1].hasTransformation, tabs[1].Highlighted));
        Assert.False(tabs[2].hasTransformation);
        Assert.True(screen.transformationCustomizationHandler!.SceneObject.ActiveSelf);
        Assert.False(screen.characterCustomizationHandler!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFailedPriceDownloadSaysSoInsteadOfWaitingForeverAndGivesTheSettingsScreenBack()
    {
        using var f = new LocalSlotFixture();
        f.Open();
        var settings = f.OpenSettings();
        // A connection to a loopback port where no backend is expected, with a five second limit.
        // It is put in place only after the settings screen is open, so that the price request is
        // what meets it.
        using var nowhere = new Kelvorn.Game.Backend.Client.DBConx("http://127.0.0.1:1/api/", f.Host.MainThread, TimeSpan.FromSeconds(5));
        DBRequestContext.Conx = nowhere;
        try
        {
            settings.Input_OpenCharacterCustomization();
            // The wait notice is open too, so IsOpen alone would pass at once. The close button is
            // what tells the failure notice apart from it.
            Assert.True(f.Scene.StepUntilReply(() => f.Scene.Notices.IsOpen && f.Scene.Notices.HasCloseButton), "the wait notice never ended");
            Assert.Contains("could not be downloaded", f.Scene.Notices.Message, StringComparison.Ordinal);
            f.Scene.Notices.PressClose();
            Assert.True(f.Scene.StepUntil(() => f.Shows<CharacterSettingsMenuController>()), "the settings screen did not come back");
            Assert.False(DBItemController.Instance!.IsItemPricesDownloaded);
            Assert.Null(f.Root.Get<CustomizationMenuController>());
        }
        finally { DBRequestContext.Conx = f.Signed.Conx; }
    }

    [Fact]
    public void SavingAnOutfitOnAnotherBodyDropsTheStepsTechniquesAndTheBodyButtonWraps()
    {
        using var f = new LocalSlotFixture();
        f.Open();
        var screen = f.OpenCustomization();
        var races = LookDatabases.Settings.raceDatabase;
        var sameBody = races.Find(r => r.id == 1)!;
        var techniques = f.Root.Techniques;
        var set = new List<Kelvorn.Game.Techniques.LocalTechniqueData> { new(0, 4, 0, new List<int>()) };

        // The set is saved first so that there is something to lose. Saving the outfit again on
        // body 1 must keep it, which shows that the later loss comes from the change of body and
        // not from saving.
        screen.OnSaveTechniqueInventory(set);
        screen.OnSaveOutfitInventory(sameBody, f.Outfits.Get(1, 0).Pieces!);
        Assert.Single(techniques.GetEquippedTechniqueOrDefault(1, 0));

        var other = races.Find(r => r.id != 1)!;
        screen.OnSaveOutfitInventory(other, new List<Kelvorn.Game.Look.Outfit.InventoryElement>());
        Assert.Empty(techniques.GetEquippedTechniqueOrDefault(1, 0));
        var disk = f.Reread();
        Assert.Equal(other.id, Assert.Single(f.StoredOutfits(disk), o => o.transformationIndex == 0).bodyId);
        // Accepts either form on disk, no entry for step 0 or an entry with an empty list; only
        // leftover techniques fail.
        Assert.DoesNotContain(f.StoredTechniques(disk), t => t.transformationIndex == 0 && t.techniques.Count > 0);

        // Starts from the last race so that one call has to wrap: the next body after races[^1] is
        // races[0], not an index past the end.
        screen._tempBodyProperty = races[^1];
        screen.ChangeBody();
        Assert.Equal(races[0].id, screen._tempBodyProperty!.id);
        Assert.True(screen.resetPreview);
    }

    [Fact]
    public void TheTechniquesTabOpensTheEditorOnTheStepsSetAndItsSaveIsStoredForTheStep()
    {
        using var f = new LocalSlotFixture();
        f.Open();
        var screen = f.OpenCustomization();
        screen.OnSaveTechniqueInventory(new List<Kelvorn.Game.Techniques.LocalTechniqueData> { new(0, 4, 0, new List<int>()) });

        screen.StoreTabManager!.OnClickTab(CustomizationMenuController.TechniquesTab, true);
        var editor = screen.techniqueCustomizationHandler!;
        Assert.True(editor.SceneObject.ActiveSelf);
        Assert.False(screen.characterCustomizationHandler!.SceneObject.ActiveSelf);
        Assert.NotEmpty(editor.techniques);
        Assert.True(editor.IsTechniqueUnlocked(4));

        // The save replaces the step's whole set instead of adding to it: technique 4 in slot 0
        // was stored before, and afterwards the file must hold only technique 7 in slot 1.
        editor.SaveTechniques(new List<Kelvorn.Game.Techniques.LocalTechniqueData> { new(1, 7, 0, new List<int>()) });
        var stored = Assert.Single(f.StoredTechniques(f.Reread()), t => t.transformationIndex == 0);
        Assert.Equal(new[] { (1, 7) }, stored.techniques.Select(t => (t.slotIndex, t.Id)));
    }

    [Fact]
    public void TheCloseButtonFliesTheCloudOutAndBringsTheSettingsScreenBackAndASecondOpeningReusesTheScreen()
    {
        using var f = new LocalSlotFixture();
        var lobby = f.Open();
        f.OpenCustomization();
        Assert.True(lobby.closeButton!.Interactable);
        lobby.closeButton.OnClick.Invoke();
        Assert.True(f.Scene.StepUntil(() => f.Shows<CharacterSettingsMenuController>()), "the settings screen did not come back");
        Assert.False(f.Shows<CustomizationMenuController>());
        // The closed screen lies transparent on top: it takes no touches, the settings screen does.
        Assert.False(CanvasManager.Instance!.GetCanvas(CustomizationMenuController.CanvasCode)!.group!.BlocksRaycasts);
        Assert.True(CanvasManager.Instance.GetCanvas(CharacterSettingsMenuController.CanvasCode)!.group!.BlocksRaycasts);
        Assert.False(f.Root.Get<CustomizationMenuController>()!.CloudController!.Cloud!.SceneObject.ActiveSelf);

        // A second opening reuses the loaded screen.
        var settings = f.Root.Get<CharacterSettingsMenuController>()!;
        // The same pause OpenSettings makes, which lets the settings screen's cloud come in before
        // the next screen is asked for.
        f.Scene.StepSeconds(1.5f);
        settings.Input_OpenCharacterCustomization();
        Assert.True(f.Scene.StepUntil(() => f.Shows<CustomizationMenuController>()), "the customization screen did not open again");
        // Only one active instance may exist; a second one would mean that reopening had loaded
        // the screen again.
        Assert.Single(Kelvorn.Engine.Scene.SceneObject.FindAllActive<CustomizationMenuController>());
        Assert.True(f.Root.Get<CustomizationMenuController>()!.CloudController!.Cloud!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheUpgradeWindowBuysTheNextStepForDiamondsOnTheServerAndShowsTheNextPrice()
    {
        using var f = new LocalSlotFixture();
        f.Open();
        var settings = f.OpenSettings();
        int diamonds = f.Signed.Inventory.GetUserCoin(2);
        int id = Kelvorn.Game.Backend.Client.DBAuth.Instance!.EquippedCharacterId;
        string before = settings.attribute_text!.Text;

        settings.Input_OpenUpgrades();
        f.Scene.StepSeconds(0.5f);
        var window = DynamicScrollWindow.Instance!;
        Assert.True(window.Oppened);
        var upgrades = UpgradeController.Instance!;
        var power = upgrades.rows.Find(r => r.Type == AttributeType.Power)!;
        // No step is bought yet, so the price is (0 + 1) * 10 = 10 of coin 2. After the purchase
        // it is (1 + 1) * 10 = 20.
        Assert.Equal((2, 10), (power.PriceSettings.CoinId, power.PriceSettings.Price));
        Assert.Equal(5, power.maxUpgrade);

        upgrades.OnSelect(power, upgrades.rows.IndexOf(power));
        // The loading object going down stands for the reply. This relies on OnSelect having
        // raised it already, or the wait would end before the purchase is done.
        Assert.True(f.Scene.StepUntilReply(() => !(GenericsManager.Instance!.loadingObject!.ActiveSelf)), "no reply");
        Assert.Equal(1, f.Signed.Inventory.GetCharacter(id)!.GetCurrentUpgrade(AttributeType.Power));
        Assert.Equal(diamonds - 10, f.Signed.Inventory.GetUserCoin(2));
        // The row is looked up again by type, since the one held in power may be out of date after
        // the purchase.
        Assert.Equal(20, upgrades.rows.Find(r => r.Type == AttributeType.Power)!.PriceSettings.Price);
        Assert.NotEqual(before, settings.attribute_text.Text);
        Assert.Contains("Purchase sucess", f.LogLines);

        window.UI!.OnClickBackButton();
        f.Scene.StepSeconds(0.5f);
        Assert.False(window.Oppened);
        // Closing must clear the callback, or a later purchase would still call into the screen
        // that opened this window.
        Assert.Null(upgrades.OnPurchaseSucess);
    }

    [Fact]
    public void ALockedPieceOfTheOutfitTabIsBoughtWithTheItemPurchaseBehindTheWaitNotice()
    {
        using var f = new LocalSlotFixture();
        f.Open();
        var screen = f.OpenCustomization();
        var handler = screen.characterCustomizationHandler!;
        int gold = f.Signed.Inventory.GetUserCoin(1);
        // The balance check below is made on coin 1, so the test depends on the first price of
        // item 1 being in that coin.
        var (coin, price) = DBItemController.Instance!.GetFirstItemPrice(1);
        Assert.Equal("<sprite=" + coin + ">" + price, handler.GetPurchaseText(1));

        handler.RequestPurchaseCustomizationItem(1);
        // Waits for the notice to open before waiting for it to close; with the second wait alone,
        // a notice not yet up would count as finished.
        Assert.True(f.Scene.StepUntil(() => f.Scene.Notices.IsOpen));
        Assert.True(f.Scene.StepUntilReply(() => !f.Scene.Notices.IsOpen), "the wait notice stayed");
        Assert.Equal(gold - price, f.Signed.Inventory.GetUserCoin(1));

        // An item without a price must end in a log line, with no wait notice left open and no
        // request to wait for.
        handler.RequestPurchaseCustomizationItem(999);
        f.Scene.StepSeconds(0.2f);
        Assert.False(f.Scene.Notices.IsOpen);
        Assert.Contains("Item price is null", f.LogLines);
    }
}
