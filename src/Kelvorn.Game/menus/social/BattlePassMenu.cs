using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.SocialMenus;

/// <summary>One row of the pass window: a reward of one tier and its state.</summary>
public sealed class BattlePassSlotData
{
    public BattlePassLicense license;
    public Sprite? icon;
    public string name = "";
    public int step;
    public bool locked;
    public bool rewardWasTaken;
}

/// <summary>A pass row: icon, title and the lock, claim or taken mark.</summary>
public sealed class BattlePassSlot
{
    public const string Locked = "<sprite=20>", Claimable = "<sprite=21>", Taken = "<sprite=13>";

    public Image? icon_image;
    public Label? tittle_text;
    public Label? index_text;
    public Label? step_text;
    public Button? button;
    public BattlePassSlotData? data;

    public static string Mark(BattlePassSlotData data) => data.locked ? Locked : data.rewardWasTaken ? Taken : Claimable;

    public void Setup(BattlePassSlotData slot)
    {
        data = slot;
        if (icon_image != null)
        {
            icon_image.Sprite = slot.icon;
            icon_image.Color = slot.icon != null ? Color.White : Color.White with { A = 0 };
        }
        if (tittle_text != null) tittle_text.Text = slot.name;
        if (index_text != null) index_text.Text = Mark(slot);
        if (step_text != null) step_text.Text = "Lv. " + slot.step.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The battle-pass window: the rewards of both tiers with their state, the level bar, the purchase of the
/// basic tier and then of the premium one, and the claim of each reached step of an owned tier. The backend checks
/// the licence and the level of every claim.
/// </summary>
public class BattlePassMenuController : SlideWindow
{
    public const string CanvasCode = "BattlePassWindow";
    public const float ExperiencePerLevel = 100000f;
    public const string Complete = "<color=yellow>Complete!</color>";
    /// <summary>What a premium row's title and the premium purchase start with.</summary>
    public const string PremiumMark = "Premium";

    public Image? expBarSlide;
    public Label? expBarText;
    public Label? descriptionText;
    public Label? priceText;
    public Button? purchaseButton;
    public RectTransform? rows;
    public readonly List<BattlePassSlot> slots = new();

    public Action? OnPurchaseEvent;
    public Action? OnCloseEvent;
    public Action<BattlePassLicense, int>? GetRewardEvent;

    /// <summary>The bar's fill and text for a progress in a pass of that many steps.</summary>
    public static (float Fill, string Text) Bar(DBUsersBattlePassProgress? progress, int steps)
    {
        if (progress == null) return (0, BarText(0, 0));
        if (progress.level >= steps) return (1, Complete);
        return (progress.experience / ExperiencePerLevel, BarText(progress.experience, progress.level));
    }

    private static string BarText(int experience, int level)
        => string.Format(CultureInfo.InvariantCulture, "{0} xp <size={1}>to</size> lv. {2}", (int)ExperiencePerLevel - experience, 10, level + 1);

    /// <summary>
    /// The rows, level by level: each step's basic reward, then its premium one (the catalogue's order within a
    /// level). A step is locked until the user owns its tier and has reached its level.
    /// </summary>
    public static List<BattlePassSlotData> SlotData(DBBattlePass? pass, DBUserBattlePassData? user, Func<string, Sprite?> icons)
    {
        var list = new List<BattlePassSlotData>();
        if (pass == null) return list;
        var progress = user?.userProgress;
        var rewards = pass.rewards.Where(r => r.license is BattlePassLicense.BasicLicense or BattlePassLicense.PremiumLicense)
            .OrderBy(r => r.step).ThenBy(r => r.license);
        foreach (var reward in rewards)
        {
            var s = reward.settings;
            string name = TranslateHandler.GetMessage(s.nameHash, "no found");
            if (s.amount > 0) name = s.amount.ToString(CultureInfo.InvariantCulture) + " " + name;
            if (reward.license == BattlePassLicense.PremiumLicense) name = PremiumMark + ": " + name;
            list.Add(new BattlePassSlotData
            {
                license = reward.license,
                icon = icons(s.iconHash),
                name = name,
                step = reward.step,
                locked = progress == null || progress.level < reward.step || !user!.HasBattlePassLicense(reward.license),
                rewardWasTaken = user == null || user.WasTakenReward(reward.license, reward.step),
            });
        }
        return list;
    }

    public bool Initialize()
    {
        if (root != null) return true;
        if (!BuildFrame(CanvasCode, new Vector2(640, 500))) return false;
        tittleText!.Text = T("a160", "Battle Pass");
        var theme = KelvornTheme.Shared;
        descriptionText = MakeText(body!, "Description", new Vector2(0.5f, 1), new Vector2(600, 26), new Vector2(0, -14), 13);
        expBarSlide = MakeBar(body!, new Vector2(0, 1), new Vector2(380, 18), new Vector2(10, -50), theme.PassFill);
        ((RectTransform)expBarSlide.RectTransform.Parent!).Pivot = new Vector2(0, 1);
        expBarText = MakeText(body!, "Experience", new Vector2(0, 1), new Vector2(380, 22), new Vector2(10, -72), 12);
        var (buy, buyLabel) = MakeButton(body!, "Purchase", "", new Vector2(1, 1), new Vector2(170, 44), new Vector2(-95, -66), theme.GoldButton, 14);
        purchaseButton = buy;
        priceText = buyLabel;
        priceText.SpriteSheet = WheelArt.InlineSheet;
        var well = MakeWell(body!, "Steps", new Vector2(0.5f, 0), new Vector2(600, 300), new Vector2(0, 6));
        var (_, content) = ScrollView(Stretch(Node("Scroll", well)), true, 6);
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(8, 8, 8, 8);
        rows = content;
        return true;
    }

    /// <summary>Fills the window from the catalogue and the signed-in state; an update rebuilds the rows.</summary>
    public void Configure(bool update, DBBattlePass? pass, DBUserBattlePassData? user)
    {
        if (descriptionText != null) descriptionText.Text = T("a161", "Reach a level to claim its reward");
        var (fill, text) = Bar(user?.userProgress, pass?.steps ?? 0);
        if (expBarSlide != null) expBarSlide.FillAmount = fill;
        if (expBarText != null) expBarText.Text = text;
        var data = SlotData(pass, user, Icon);
        if (update || slots.Count != data.Count) Clear();
        for (int i = 0; i < data.Count; i++)
        {
            if (i >= slots.Count) slots.Add(MakeRow(i));
            slots[i].Setup(data[i]);
        }
    }

    public void Clear()
    {
        foreach (var slot in slots)
            if (slot.button != null) SceneObject.Destroy(slot.button.SceneObject);
        slots.Clear();
    }

    private BattlePassSlot MakeRow(int index)
    {
        var rt = Node("Step " + index, rows!);
        Layout(rt, 46);
        var (button, face, _) = Button(rt, "", 12, Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Row);
        var slot = new BattlePassSlot { button = button };
        slot.step_text = Text(At(Node("Level", rt), new Vector2(0, 0.5f), new Vector2(60, 30), new Vector2(10, 0), new Vector2(0, 0.5f)), "", 13);
        slot.step_text.Color = ThemeArt.Gold;
        slot.step_text.Bold = true;
        slot.icon_image = Panel(At(Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(78, 0), new Vector2(0, 0.5f)), Color.White);
        slot.icon_image.RaycastTarget = false;
        slot.tittle_text = Text(At(Node("Title", rt), new Vector2(0, 0.5f), new Vector2(300, 30), new Vector2(124, 0), new Vector2(0, 0.5f)), "", 14, TextAnchor.MiddleLeft);
        slot.index_text = Text(At(Node("Mark", rt), new Vector2(1, 0.5f), new Vector2(40, 30), new Vector2(-14, 0), new Vector2(1, 0.5f)), "", 22);
        slot.index_text.SpriteSheet = WheelArt.InlineSheet;
        button.OnClick.AddListener(() => OnSelectSlot(slot));
        return slot;
    }

    /// <summary>A reached and untaken step is claimed; locked and taken ones do nothing.</summary>
    public void OnSelectSlot(BattlePassSlot slot)
    {
        var data = slot.data;
        if (data == null || data.locked || data.rewardWasTaken) return;
        GetRewardEvent?.Invoke(data.license, data.step);
    }

    public override void InputClose()
    {
        ButtonSound();
        OnCloseEvent?.Invoke();
    }

    public void SlideWindowIn(Action? done) => SlideIn(done);

    public void SlideWindowOut(Action? done) => SlideOut(done);
}

/// <summary>The lobby's way into the pass window: opens it, sends the purchase and the claims, shows refusals.</summary>
public class BattlePassMenuHandler : Singleton<BattlePassMenuHandler>
{
    public BattlePassMenuController? controller;
    public Action? OnOpenEvent;
    public Action? OnInputClose;
    public Action? OnCloseEvent;

    private int _passId = -1;

    private static DBBattlePassData? Catalogue => KelvornController.Instance?.Patcher.DBBattlePassData;

    /// <summary>The notice's message for a refused purchase.</summary>
    public static string FailMessage(DBRequestError error)
    {
        if (error.networkStatus != 422) return "";
        return error.GetErrorParamCode() switch
        {
            1 => "O passe não está a venda com esta moeda",
            2 => "O ususario ja tem o passe",
            3 => "O usuário nao tem dinheiro suficiente",
            -1 => "erro desconhecido",
            _ => "",
        };
    }

    /// <summary>
    /// The notice's message for a refused claim: the backend's claim codes say why by field (the licence, or the
    /// step not reached or already taken), so they are not read through the purchase table.
    /// </summary>
    public static string ClaimFailMessage(DBRequestError error)
    {
        if (error.networkStatus != 422) return "";
        if (error.errors == null || error.errors.Count == 0) return "erro desconhecido";
        var first = error.GetFirstError();
        return (first.field, first.code) switch
        {
            ("license_id", 1) => "You do not own this pass",
            ("step", 2) => "This level is not reached yet",
            ("step", 3) => "This reward was already taken",
            _ => "",
        };
    }

    /// <summary>Opens the window; with no pass in the catalogue nothing opens and false is returned.</summary>
    public bool Open(Action? onInputClose)
    {
        var pass = Catalogue?.DBBattlePass;
        if (pass == null || pass.id == -1) return false;
        if (controller == null || controller.IsDestroyed)
        {
            controller = SceneObject.AddComponent<BattlePassMenuController>();
            if (!controller.Initialize()) return false;
            controller.OnCloseEvent = Close;
            controller.GetRewardEvent = GetReward;
        }
        OnInputClose = onInputClose;
        _passId = pass.id;
        var open = OnOpenEvent;
        OnOpenEvent = null;
        open?.Invoke();
        controller.Configure(false, pass, DBAuth.Instance?.BattlePassData);
        controller.SlideWindowIn(null);
        ConfigureForPurchase();
        return true;
    }

    private void Refill(bool updateCurrency = true)
    {
        controller?.Configure(true, Catalogue?.DBBattlePass, DBAuth.Instance?.BattlePassData);
        if (updateCurrency) MenuEvents.Instance?.UpdateCurrency();
    }

    /// <summary>
    /// The tier the purchase button buys: the basic one until it is owned, then the premium one when it has a price;
    /// none once there is nothing left to buy.
    /// </summary>
    public static BattlePassLicense? NextLicense(DBBattlePassData? catalogue, DBAuth? auth)
    {
        if (!(auth?.HasBattlePassLicense(BattlePassLicense.BasicLicense) ?? false)) return BattlePassLicense.BasicLicense;
        if (auth.HasBattlePassLicense(BattlePassLicense.PremiumLicense) || catalogue?.GetFirstPrice(BattlePassLicense.PremiumLicense) == null) return null;
        return BattlePassLicense.PremiumLicense;
    }

    /// <summary>The purchase button's text: the price, after the tier's name for the premium tier.</summary>
    public static string PriceText(BattlePassLicense license, DBPrice? price)
    {
        if (price == null) return "";
        string text = string.Format(CultureInfo.InvariantCulture, "<sprite={0}>{1}", price.coin_id, price.price);
        return license == BattlePassLicense.PremiumLicense ? BattlePassMenuController.PremiumMark + " " + text : text;
    }

    public void ConfigureForPurchase()
    {
        var c = controller;
        if (c?.purchaseButton == null) return;
        var license = NextLicense(Catalogue, DBAuth.Instance);
        if (license == null)
        {
            c.purchaseButton.SceneObject.SetActive(false);
            if (c.priceText != null) c.priceText.Text = "";
            return;
        }
        c.purchaseButton.SceneObject.SetActive(true);
        var price = Catalogue?.GetFirstPrice(license.Value);
        if (c.priceText != null) c.priceText.Text = PriceText(license.Value, price);
        c.purchaseButton.OnClick.RemoveAllListeners();
        c.purchaseButton.OnClick.AddListener(() => Purchase(license.Value));
    }

    private void Purchase(BattlePassLicense license)
    {
        var price = Catalogue?.GetFirstPrice(license);
        var c = controller;
        if (price == null || c == null) return;
        c.Busy(true);
        SlideWindow.Requests<DBBattlePassController>().RequestPurchaseBattlePass(_passId, license, price.coin_id, () =>
        {
            if (c.IsDestroyed) return;
            c.Busy(false);
            Refill();
            ConfigureForPurchase();
        }, error => Fail(c, FailMessage(error)));
    }

    /// <summary>Claims a step of a tier; the backend decides whether the user may.</summary>
    public void GetReward(BattlePassLicense license, int step)
    {
        var c = controller;
        var pass = Catalogue?.DBBattlePass;
        if (c == null || pass == null) return;
        c.Busy(true);
        var before = Coins();
        SlideWindow.Requests<DBBattlePassController>().RequestBattlePassReward(pass.id, license, step, () =>
        {
            if (c.IsDestroyed) return;
            c.Busy(false);
            bool flying = FlyGainedCoins(before, c.slots.Find(s => s.data?.step == step)?.icon_image?.RectTransform);
            Refill(updateCurrency: !flying);
        }, error => Fail(c, ClaimFailMessage(error)));
    }

    private static Dictionary<int, int> Coins()
        => (KelvornController.Instance?.Inventory.coins ?? new List<DBCurrencyData>()).GroupBy(c => c.coin_id).ToDictionary(g => g.Key, g => g.Sum(c => c.amount));

    /// <summary>
    /// The coins a claim brought fly from the claimed row into the currency bar, which counts up when they land;
    /// false when none flew (no coins gained, or none the bar shows), so the count is shown at once.
    /// </summary>
    private static bool FlyGainedCoins(Dictionary<int, int> before, Kelvorn.Engine.UI.RectTransform? from)
    {
        if (from == null) return false;
        bool flying = false;
        foreach (var (coin, amount) in Coins())
            if (amount > before.GetValueOrDefault(coin))
                flying |= Kelvorn.Game.Menus.Economy.UIFXController.FlyToCurrencyBar(coin, from, null, () => MenuEvents.Instance?.UpdateCurrency());
        return flying;
    }

    private static void Fail(BattlePassMenuController c, string message)
    {
        if (c.IsDestroyed) return;
        c.Busy(false);
        Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", message, onClose: () => { });
    }

    private void Close()
    {
        var input = OnInputClose;
        OnInputClose = null;
        input?.Invoke();
        controller?.SlideWindowOut(() =>
        {
            controller?.Clear();
            var closed = OnCloseEvent;
            OnCloseEvent = null;
            closed?.Invoke();
        });
    }
}
