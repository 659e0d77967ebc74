/*
 * Renders the economy windows into an off-screen target and checks their colours. Each test hands
 * Shot a piece of scene work that buys or opens what is needed and steps the lobby until the
 * window has settled; Shot then draws one frame, keeps it as a PNG and returns the pixels. The
 * checks sample regions of those pixels for theme colours instead of comparing whole images, so
 * small shifts in layout do not break them. The window is shared with other tests and Shot runs
 * its work through it, while the backend is shared by this class.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Tests.Backend.Requests;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI.Theme;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The economy windows as the interface renderer draws them, over the lobby, with data from the backend.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class EconomyScreenshotTests : IClassFixture<RequestBackend>
{
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;
    private readonly RequestBackend _backend;

    public EconomyScreenshotTests(LookWindow window, RequestBackend backend)
    {
        _window = window;
        _backend = backend;
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each: (640, 40) starts at (40 * 1280 + 640) * 4 = 207360.
    /// Coordinates must stay within 1280 by 720, as there is no range check here.
    /// </summary>
    private static Color At(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>
    /// Compares channel by channel and ignores alpha. With the default tolerance 100 matches 112
    /// but not 113. Tests pass a wider one where shading or blending moves the colour further.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance = 12) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;

    /// <summary>Signs in, runs the scene work, then draws one frame into a PNG kept beside the tests.</summary>
    private byte[] Shot(string name, Action<EconomyLobby> scene)
    {
        string shot = Path.Combine(Path.GetTempPath(), name);
        var pixels = _window.Run(() =>
        {
            SetWindowSize(Width, Height);
            // An empty frame lets raylib handle its window events after the resize, before the
            // interface is set up.
            BeginDrawing();
            EndDrawing();
            // Preferences live in memory, so a run neither reads nor leaves settings on the
            // machine.
            var host = new EngineHost(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory(), ContentRoot = LookContent.Root });
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            // The lobby is built on the same host as the renderer; with a host of its own, its
            // windows would not be drawn by this renderer.
            using var e = new EconomyLobby(_backend, host);
            scene(e);
            // Created after the scene work, so the frames stepped there leave nothing in the
            // picture.
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                // The renderer is a system of the host, so this step is what draws. It has to sit
                // between BeginTextureMode and EndTextureMode to land in the target.
                host.Step(1f / 60);
                // Flushes the quads raylib has batched while the target is still bound, so none
                // are missing when the pixels are read.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally
            {
                // Runs even when drawing fails, since the window outlives this test: the texture
                // is released and the window goes back to 320 by 240.
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });
        // The picture is copied next to the test binaries, replacing the one from the previous
        // run, so it can be looked at after a failed colour check.
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(shot, Path.Combine(kept, name), true);
        return pixels;
    }

    private static bool Loading => GenericsManager.Instance!.loadingObject!.ActiveSelf;

    [Fact]
    public void TheChestSlotsShowAWaitingAnUnlockingAndAReadyChestBesideAnEmptySlot()
    {
        var pixels = Shot("kelvorn-chest-slots.png", e =>
        {
            var lobby = e.F.OpenLobby();
            var chests = DBChestManager.Instance!;
            int bought = 0;
            // Two chests of kind 1 and one of kind 2 give the three states wanted. The purchases
            // are sent without waiting in between, and the counter tells when all three have gone
            // through.
            foreach (var (chest, coin) in new[] { (1, 1), (2, 2), (1, 1) })
                chests.PurchaseChest(chest, coin, () => bought++, err => Assert.Fail(err.message));
            e.Until(() => bought == 3, "the chests were not bought");
            List<Kelvorn.Game.Backend.Records.DBChestProgressData>? list = null;
            chests.GetChests(l => list = l);
            e.Until(() => list != null, "no list");
            bool started = false;
            // The three were bought at once, so the list's order is the server's: pick them by kind.
            var wooden = list!.First(c => c.chest_id == 1);
            var silver = list!.Single(c => c.chest_id == 2);
            // The order of these steps makes the states: the wooden chest is started, 31 minutes
            // pass and its 30 are over, and only then is the silver one started, so its time is
            // still running. The second wooden chest is not started and stays waiting.
            chests.InitializeChest(wooden.code, _ => started = true, err => Assert.Fail(err.message));
            e.Until(() => started, "not started");
            _backend.Clock.Advance(TimeSpan.FromMinutes(31));
            // The same flag is used the other way round: it is true from the first start, and this
            // reply sets it to false.
            chests.InitializeChest(silver.code, _ => started = false, err => Assert.Fail(err.message));
            e.Until(() => !started, "not started");
            lobby.InputChests();
            e.Until(() => ChestSelectManager.Instance!.IsOpen && !Loading, "the chest slots did not open");
            e.F.StepSeconds(1.1f);
        });

        // The window's dark body in the middle, a gold (ready) slot face, the gold free-chest button, and the faded lobby.
        var middle = Enumerable.Range(300, 680).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(200, 340).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();
        // Range takes a start and a count, so the sample covers x from 300 to 979 and y from 200
        // to 539, every second column and every third row.
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.PanelColor));
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.RowColor));
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.PlateColor, 20));
        // A strip left of the window, x from 30 to 209 at y 250, must not show the button colour
        // at full strength, because the lobby behind is faded.
        Assert.DoesNotContain(Enumerable.Range(30, 180).Select(x => At(pixels, x, 250)), c => Near(c, Kelvorn.Game.UI.UiBuild.ButtonColor, 10));
    }

    [Fact]
    public void TheShopShowsTheChestsOnSaleInItsGridAndTheSelectedOneWithItsPrice()
    {
        var pixels = Shot("kelvorn-shop.png", e =>
        {
            e.F.OpenLobby().OpenShop();
            e.Until(() => PetMenu.Instance!.IsOpen && !Loading, "the shop did not open");
            e.F.StepSeconds(1.1f);
        });
        var middle = Enumerable.Range(250, 780).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(150, 420).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.PanelColor));
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.RowColor));
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.PlateColor, 20));
        // Half of the row colour in each channel is what a greyed cell looks like. The tolerance
        // of 8 is tighter, to keep it apart from the plain row and panel colours.
        Assert.Contains(middle, c => Near(c, new Color(0.5f * Kelvorn.Game.UI.UiBuild.RowColor.R, 0.5f * Kelvorn.Game.UI.UiBuild.RowColor.G, 0.5f * Kelvorn.Game.UI.UiBuild.RowColor.B), 8)); // free cells, greyed
    }

    /// <summary>A grid picker of shop items, as a window of the shop would open it.</summary>
    private sealed class ShopGrid : Kelvorn.Game.UI.Select.BaseSelectElement<ShopGrid>
    {
        /// <summary>
        /// Both groups of settings are handed over before Open: the picker's, which depend on the
        /// number of items, then the grid's, with cells of 82 by 97.
        /// </summary>
        public void Show(List<ShopItem> items)
        {
            Tittle = "Shop";
            OverrideSettings(PickerWindows.Settings(items.Count));
            OverrideSettings(PickerWindows.Grid(new Vector2(82, 97)));
            Open<ShopSlot, ShopItem>(ShopSlot.Builder, items, null, null, null);
        }
    }

    [Fact]
    public void ShopCellsShowTheChestsOnSaleWithTheirIconsAndPrices()
    {
        // Filled inside the scene and checked after the shot, so the texts and icon sizes belong
        // to the same cells that were drawn.
        List<ShopSlot>? cells = null;
        var pixels = Shot("kelvorn-shop-cells.png", e =>
        {
            e.F.OpenLobby();
            List<Kelvorn.Game.Backend.Records.DBChestData>? chests = null;
            DBShopController.Instance!.RequestPetShop("pet_shop", c => chests = c, err => Assert.Fail(err.message));
            e.Until(() => chests != null, "no shop");
            var settings = Kelvorn.Game.Core.StaticComponents.Instance!.Lua;
            // A price is written as the coin's sprite followed by the amount, so coin 1 and 100
            // give "<sprite=1> 100". Only the first price is used, and a chest without prices gets
            // an empty text.
            var items = chests!.Select(c => new ShopItem
            {
                Name = c.chest?.name ?? "",
                Description = c.chest?.description ?? "",
                Price = c.chestPrices.Count == 0 ? "" : "<sprite=" + c.chestPrices[0].coin_id + "> " + c.chestPrices[0].price,
                Icon = settings.GetChest(c.chestId)?.Icon,
            }).ToList();
            new Kelvorn.Engine.Scene.SceneObject("Shop Grid").AddComponent<ShopGrid>().Show(items);
            e.F.StepSeconds(1.1f);
            // The pool can also hold cells that are not in use; only initialized ones carry an
            // item.
            cells = Kelvorn.Game.UI.Select.SelectElementMenu.Instance!.Grid!.poolComponents.Where(c => c.Initialized)
                .Select(c => c.SceneObject.GetComponentInChildren<ShopSlot>()!).ToList();
        });
        // Needed before the next two checks, because Assert.All passes on an empty list.
        Assert.NotEmpty(cells!);
        Assert.All(cells!, c => Assert.StartsWith("<sprite=", c.price_text!.Text, StringComparison.Ordinal));
        Assert.All(cells!, c => Assert.Equal(new Vector2(c.icon_image!.Sprite!.Rect.Width, c.icon_image.Sprite.Rect.Height), c.icon_image.RectTransform.SizeDelta)); // icons at their own size
        var middle = Enumerable.Range(350, 580).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(200, 320).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.PanelColor));
    }

    [Fact]
    public void TheRevealShowsTheOpenedChestUnderItsPrizeCard()
    {
        var pixels = Shot("kelvorn-chest-reveal.png", e =>
        {
            e.F.OpenLobby();
            // The loot is made up here and goes through the same conversion as a server reply, so
            // the reveal can be drawn without buying or opening a chest.
            var prizes = ChestSelectManager.ConvertCharacterLoot(new() { new() { card_id = 102, amount = 3 } });
            prizes.AddRange(ChestSelectManager.ConvertCoinLoot(new() { new() { coin_id = 1, amount = 120, property = new() { id = 1, name = "Gold" } } }));
            ChestController.Instance!.Open(2, prizes, null);
            e.F.StepSeconds(2.0f);
        });
        // The veil darkens the screen, the card's dark body and gold name sit in the middle above the chest.
        var top = At(pixels, 640, 40);
        // A single pixel near the top edge, far from the card, is enough to show the darkened
        // lobby.
        Assert.True(top.R8 < 60 && top.G8 < 60, "no veil");
        var middle = Enumerable.Range(520, 240).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(130, 420).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();
        Assert.Contains(middle, c => Near(c, Kelvorn.Game.UI.UiBuild.PanelColor, 14));
        Assert.Contains(middle, c => Near(c, ThemeArt.Gold, 20));
    }

    [Fact]
    public void TheShopsPetTabShowsTheOwnedPetSelectedWithItsAttributeBars()
    {
        var pixels = Shot("kelvorn-shop-pets.png", e =>
        {
            var lobby = e.F.OpenLobby();
            var chests = DBChestManager.Instance!;
            bool ok = false;
            // The pet has to be owned first, so a chest of kind 3 is bought, started, aged by an
            // hour on the backend's clock and opened.
            chests.PurchaseChest(3, 2, () => ok = true, err => Assert.Fail(err.message));
            e.Until(() => ok, "no egg");
            List<Kelvorn.Game.Backend.Records.DBChestProgressData>? list = null;
            chests.GetChests(l => list = l);
            e.Until(() => list != null, "no list");
            // Here ok goes back to false on success, which also readies it for the opening below.
            chests.InitializeChest(list![0].code, _ => ok = false, err => Assert.Fail(err.message));
            e.Until(() => !ok, "not started");
            _backend.Clock.Advance(TimeSpan.FromHours(1));
            chests.OpenChest(list[0].code, err => Assert.Fail(err.message));
            // OpenChest takes a callback for errors only; success is reported through this event.
            chests.OnOpenChestEvent += (_, _, _, _) => ok = true;
            e.Until(() => ok, "not opened");
            lobby.OpenShop();
            e.Until(() => PetMenu.Instance!.IsOpen && !Loading, "the shop did not open");
            // The shop opens on another tab, so the pet tab, index 1, is clicked before the
            // picture is taken.
            PetMenu.Instance!.Window!.StoreTabManager!.OnClickTab(1, false);
            e.F.StepSeconds(1.1f);
        });
        var panel = Enumerable.Range(660, 340).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(380, 120).Where(y => y % 2 == 0).Select(y => At(pixels, x, y))).ToList();
        // A range of warm tones is accepted instead of one theme colour: strong red, medium green
        // and little blue.
        Assert.Contains(panel, c => c.R8 > 200 && c.G8 is > 110 and < 210 && c.B8 < 110); // a filled attribute bar
    }

    [Fact]
    public void TheChestStoreShowsTheChestsOnSaleAndTheHighlightedOnesDropChances()
    {
        var pixels = Shot("kelvorn-chest-store.png", e =>
        {
            e.F.OpenLobby().InputStore();
            // Looked up anew on each call, since the controller may not be there yet while the
            // store opens. A null anywhere in the chain makes the count comparison false, so the
            // wait simply goes on.
            StoreMenuController? Store() => KelvornMenuController.Instance!.Get<StoreMenuController>();
            e.Until(() => Store()?.storeChestHandler?.Components.Count > 0 && !Loading, "the store did not open");
            e.F.StepSeconds(0.5f);
            // Clicking a row needs the list to be filled, hence the wait for at least one
            // component above. The short step after it lets the highlight appear in the picture.
            Store()!.storeChestHandler!.OnClick(1);
            e.F.StepSeconds(0.2f);
        });
        var list = Enumerable.Range(250, 380).Where(x => x % 2 == 0).SelectMany(x => Enumerable.Range(180, 380).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();
        Assert.Contains(list, c => Near(c, Kelvorn.Game.UI.UiBuild.RowColor));
        Assert.Contains(list, c => Near(c, Kelvorn.Game.UI.UiBuild.PlateColor, 20)); // the highlighted row
    }
}
