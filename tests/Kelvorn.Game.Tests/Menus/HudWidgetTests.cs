/*
 * Builds small HUD widgets by hand on a test canvas, with the text and image fields wired in code,
 * and checks what they draw from given data. The widgets covered are the user block, the attribute
 * bars, the zone's action buttons, the currency bar and the test HUD with its key. The tests
 * mostly follow one pattern: create the objects, set the fields, run a frame where the widget
 * needs one, then feed in data and read back the texts, fills or active states. The managers a
 * widget reads, such as DBAuth, MenuEvents or KelvornController, are created in the scene first.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Tests.UI;
using Kelvorn.Game.UI.Widgets;
using Kelvorn.Game.World;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Tests.Menus;

public sealed class HudWidgetTests
{
    /// <summary>
    /// Wires the fields that Configure writes to, on nodes under one parent. The detailed argument
    /// goes into the test field, which selects between the two layouts. The bar's image is set to
    /// Filled so that FillAmount has a visible meaning.
    /// </summary>
    private static HUDUserInfo UserInfo(GameUiFixture ui, bool detailed)
    {
        var o = Node("user", ui.Canvas.Transform);
        var info = o.SceneObject.AddComponent<HUDUserInfo>();
        info.test = detailed;
        info.characterName_text = Text(Node("name", o), "", 10);
        info.experience_text = Text(Node("xp", o), "", 10);
        info.level_text = Text(Node("level", o), "", 10);
        info.user_id_text = Text(Node("id", o), "", 10);
        info.experienceImage = Panel(Node("bar", o), Color.White);
        info.experienceImage.Type = ImageType.Filled;
        return info;
    }

    /// <summary>
    /// The bar shows progress inside the level, not the share of the total: at level 2, 6500 of
    /// 9000 fills half, which fits a level running from 4000 to 9000, as 2500 / 5000 is 0.5. At
    /// level 0, 500 of 1000 is half as well. A fill of -1 marks the plain layout, where the bar and
    /// the separate id text are not checked.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0, "<color=yellow>[</color>ID #12<color=yellow>]</color> ana", "<color=yellow>Lv. </color>0 <color=yellow>Exp.</color> 0", -1f)]
    [InlineData(true, 0, 0, 500, "ana", "<color=yellow>XP</color> 500/1000", 0.5f)]
    [InlineData(true, 1, 2, 6500, "<color=#3FA34D>[MOD]</color> ana", "<color=yellow>XP</color> 6500/9000", 0.5f)]
    public void TheUserBlockInBothLayouts(bool detailed, int privilege, int level, int experience, string name, string xp, float fill)
    {
        using var ui = new GameUiFixture();
        // The tag's id, 2, is the same as the privileges_id granted below, and that match gives
        // the name its coloured [MOD]. Rows without a privilege must show no tag although it is
        // defined.
        ui.Lua.userTags.Add(new UserTags { id = 2, hash = "MOD", colorHash = "#3FA34D" });
        var auth = new SceneObject("auth").AddComponent<DBAuth>();
        if (privilege > 0) auth.SetPrivileges(new List<DBUserPrivilege> { new() { privileges_id = 2 } });
        var info = UserInfo(ui, detailed);
        info.Configure(12, "ana", experience, level);
        Assert.Equal(name, info.characterName_text!.Text);
        Assert.Equal(xp, info.experience_text!.Text);
        if (fill >= 0)
        {
            Assert.Equal(fill, info.experienceImage!.FillAmount, 3);
            Assert.Equal("<color=yellow>ID</color> 12", info.user_id_text!.Text);
        }
    }

    /// <summary>
    /// Holds a controller whose template builds a minimal bar and counts how often it is asked to,
    /// so a test can tell a reused bar from a new one.
    /// </summary>
    private sealed class Bars
    {
        public readonly AttributeHUDController Controller;
        /// <summary>
        /// Goes up once for each bar the template creates; bars taken from the existing list leave
        /// it unchanged.
        /// </summary>
        public int Made;

        public Bars(GameUiFixture ui)
        {
            Controller = Node("bars", ui.Canvas.Transform).SceneObject.AddComponent<AttributeHUDController>();
            Controller.template = new Template("bar", () =>
            {
                Made++;
                var rt = Node("bar");
                var bar = rt.SceneObject.AddComponent<AttributeHUD>();
                bar.tittle_text = Text(Node("title", rt), "", 10);
                bar.filled = Panel(Node("fill", rt), Color.White);
                bar.filled.Type = ImageType.Filled;
                return rt.SceneObject;
            });
        }

        /// <summary>
        /// Lists title and fill of the active bars, in the controller's order. Hidden spares are
        /// left out, though they remain in components.
        /// </summary>
        public List<(string, float)> Shown() => Controller.components.Where(c => c.SceneObject.ActiveSelf).Select(c => (c.tittle_text!.Text, c.filled!.FillAmount)).ToList();
    }

    [Fact]
    public void AttributeBarsAreReusedHiddenWhenSpareAndMadeWhenShort()
    {
        using var ui = new GameUiFixture();
        var bars = new Bars(ui);
        bars.Controller.Configure(new[] { ("Power", 0.5f), ("Speed", 0.25f), ("Defense", 1f) });
        Assert.Equal(new[] { ("Power", 0.5f), ("Speed", 0.25f), ("Defense", 1f) }, bars.Shown());
        // One entry after three: the first bar is rewritten and the other two are hidden but kept,
        // so the count remains 3.
        bars.Controller.Configure(new[] { ("Energy", 0.75f) });
        Assert.Equal(new[] { ("Energy", 0.75f) }, bars.Shown());
        Assert.Equal(3, bars.Controller.components.Count);
        // Four entries with three bars at hand: the three are shown again and one is made, which
        // brings Made to 4 and not to 7.
        bars.Controller.Configure(new[] { ("A", 0.1f), ("B", 0.2f), ("C", 0.3f), ("D", 0.4f) });
        Assert.Equal(4, bars.Shown().Count);
        Assert.Equal(4, bars.Made);
    }

    [Fact]
    public void TheZoneHudShowsOneButtonPerActionAndNoneForAnEmptyList()
    {
        using var ui = new GameUiFixture();
        var hud = Node("hud", ui.Canvas.Transform).SceneObject.AddComponent<LobbyHUD>();
        var clicks = new List<int>();
        // The HUD uses the buttons it is given, two here, and makes none. They start inactive, so
        // a button seen active later was switched on by the configuring.
        for (int i = 0; i < 2; i++)
        {
            var rt = Node("button " + i, hud.Transform);
            var (button, image, _) = Kelvorn.Game.UI.UiBuild.Button(rt, "", 10, Color.White);
            var dynamic = rt.SceneObject.AddComponent<DynamicButton>();
            dynamic.button = button;
            dynamic.icon = image;
            rt.SceneObject.SetActive(false);
            hud.dynamicButtons.Add(dynamic);
        }
        ui.Frame();
        var talk = new InteractableAction(InteractableType.Talk, new IconData(), () => clicks.Add(1));
        var use = new InteractableAction(InteractableType.Interactable, new IconData(), () => clicks.Add(2));
        var heal = new InteractableAction(InteractableType.Heal, new IconData(), () => clicks.Add(3));

        hud.ConfigureInteractableAction(new List<InteractableAction> { talk, use, heal }); // more actions than buttons: the extra one is left out
        Assert.All(hud.dynamicButtons, b => Assert.True(b.Configured && b.SceneObject.ActiveSelf && b.button!.Interactable));
        // Buttons take the actions in list order, so the second one runs "use" and records 2, with
        // no other action fired.
        hud.dynamicButtons[1].button!.OnClick.Invoke();
        Assert.Equal(new[] { 2 }, clicks);

        // An empty list clears the earlier setup: the buttons are hidden and also lose their
        // Configured mark.
        hud.ConfigureInteractableAction(new List<InteractableAction>());
        Assert.All(hud.dynamicButtons, b => Assert.False(b.Configured || b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheCurrencyBarRedrawsOnTheUpdateAndFindsItsSlots()
    {
        using var ui = new GameUiFixture();
        var events = new SceneObject("events").AddComponent<MenuEvents>();
        var possessions = new SceneObject("possessions").AddComponent<KelvornController>();
        // Only coin 2 is held at first, so the slot for coin 1 has nothing to show when the bar is
        // first drawn.
        possessions.Inventory.UpdateCoinInventory(new List<DBCurrencyData> { new() { coin_id = 2, amount = 40 } });
        var bar = new SceneObject("bar").AddComponent<CurrencyHUDController>();
        foreach (int type in new[] { 1, 2 })
        {
            var slot = Node("slot " + type, ui.Canvas.Transform).SceneObject.AddComponent<CurrencySlot>();
            slot.type = type;
            slot.amount_text = Text(Node("amount", slot.Transform), "?", 10);
            bar.currencySlots.Add(slot);
        }
        // The first drawing happens during this frame, without the update event.
        ui.Frame();
        Assert.Equal(new[] { "?", "40" }, bar.currencySlots.Select(s => s.amount_text!.Text)); // a slot without its coin keeps its text
        possessions.Inventory.UpdateCoinInventory(new List<DBCurrencyData> { new() { coin_id = 1, amount = 7 }, new() { coin_id = 2, amount = 41 } });
        // The new amounts are in the inventory by now; the event is what tells the bar to read
        // them again, so it has to come after the inventory update.
        events.UpdateCurrency();
        Assert.Equal(new[] { "7", "41" }, bar.currencySlots.Select(s => s.amount_text!.Text));
        // The lookup goes by the slot's type, not its place in the list: type 2 is found at index
        // 1, and type 4, which has no slot, gives null.
        Assert.Same(bar.currencySlots[1], bar.GetCurrencySlot(2));
        Assert.Null(bar.GetCurrencySlot(4));
    }

    [Fact]
    public void TheTestHudFillsItselfOnTheMKeyFromItsQueryText()
    {
        using var ui = new GameUiFixture();
        // Key presses are scripted through this backend, and the input system must be added to the
        // host before the tap for the HUD to see it.
        var input = new Kelvorn.Engine.Input.ScriptedInputBackend();
        ui.Host.AddSystem(new Kelvorn.Engine.Input.InputSystem(input));
        var row = new SceneObject("currencies").AddComponent<Kelvorn.CurrencyHUD>();
        foreach (var type in new[] { CurrencyType.Gold, CurrencyType.Diamond })
        {
            var slot = new SceneObject("slot").AddComponent<Kelvorn.CurrencyHUDSlot>();
            slot.type = type;
            slot.amount_text = Text(Node("amount", ui.Canvas.Transform), "-", 10);
            row.slots.Add(slot);
        }
        var hud = new SceneObject("hud").AddComponent<Kelvorn.MenuHUD>();
        hud.user = new DBUser { nickname = "tess" };
        hud.username_text = Text(Node("name", ui.Canvas.Transform), "", 10);
        hud.score_text = Text(Node("score", ui.Canvas.Transform), "", 10);
        // The text lists an amount for id 2 alone, which lands in the Diamond slot; the Gold slot
        // keeps its "-".
        hud.coinsquery = "{\"coins\":[{\"id\":2,\"amount\":33}]}";
        ui.Frame();
        // A frame has passed and the name is still empty, so the filling below is the work of the
        // key and not of the start.
        Assert.Equal("", hud.username_text.Text);

        input.Tap(Kelvorn.Engine.Input.Key.M);
        ui.Frame();
        Assert.Equal(("name: tess", "score: 50"), (hud.username_text.Text, hud.score_text.Text));
        Assert.Equal(new[] { "-", "33" }, row.slots.Select(s => s.amount_text!.Text));
        // Text that is not JSON gives an empty result and does not throw.
        Assert.Empty(Kelvorn.MenuHUD.ReadCoins("not json"));
    }
}
