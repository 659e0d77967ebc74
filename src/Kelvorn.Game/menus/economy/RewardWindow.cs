using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Economy;
using Kelvorn.Game.UI.Select;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// The hourly reward just claimed: its coins in the grid picker, flying into the currency bar; two
/// seconds later the way back, and, when an advertisement is ready, one chance per opening to have the
/// reward once more for watching it (the server allows that once per claim, a few times a day).
/// </summary>
public class RewardWindow : BaseSelectElement<RewardWindow>
{
    public const float ButtonDelay = 2f;
    public const int IconsPerCoin = UIFXController.IconsPerCoin;
    public static readonly Vector2 CellSize = new(82, 97);

    public Template template = PickerCell.Template<InventorySlot>("RewardSlot");
    public Sprite? advertisingIcon;
    public Action<Item>? onSelect;
    public Action? OnCloseEvent;

    /// <summary>The source of the currency bar's slots; the scene's lobby when not set.</summary>
    public ICurrencySlotSource? currencySlots;

    private List<DBCurrencyData> _coins = new();

    /// <summary>Whether the advertisement button is offered right now.</summary>
    public bool OffersAdvertisement { get; private set; }

    protected override void Awake() => advertisingIcon ??= EconomyArt.Sprite("icon_advertising");

    public void Request((List<DBCurrencyData> Coins, List<DBExperience> Experience) rewards, Action? OnCloseEvent)
    {
        _coins = rewards.Coins;
        this.OnCloseEvent = OnCloseEvent;
        var items = _coins.Select(c =>
        {
            string id = c.coin_id.ToString(CultureInfo.InvariantCulture);
            return new Item(TranslateHandler.GetMessage("c_" + id, c.property?.name ?? "coin " + id), c.amount, EconomyArt.Sprite("coin_" + id));
        }).ToList();
        var menu = SelectElementMenu.Instance;
        if (menu != null) menu.HideBackButton = true;
        Request(TranslateHandler.GetMessage("a216", "Hourly reward"), items, null, OnOpen);
    }

    public void Request(string tittle, List<Item> data, Action<Item>? onSelect, Action? OnOpenEvent)
    {
        Tittle = tittle;
        this.onSelect = onSelect;
        CreateWindow(data, OnOpenEvent);
    }

    public void CreateWindow(List<Item> data, Action? OnOpenEvent)
    {
        OverrideSettings(PickerWindows.Settings(data.Count));
        OverrideSettings(PickerWindows.Grid(CellSize));
        Open<InventorySlot, Item>(template, data, OnSelect, OnOpenEvent, OnCloseEvent);
    }

    public void OnSelect(int index, Item item) { }

    private void OnOpen()
    {
        CoinFeedback();
        StartRoutine(After(ButtonDelay, () =>
        {
            var menu = SelectElementMenu.Instance;
            if (menu == null || !menu.Openned) return;
            menu.EnableBackButton(true);
            var ads = AdmobHandler.Instance;
            if (ads == null || !ads.IsRewardedLoaded) return;
            OffersAdvertisement = true;
            menu.InjectButton(advertisingIcon, OnAdvertisement);
        }));
    }

    /// <summary>The advertisement button: watch, then claim once more; no second offer this opening.</summary>
    public void OnAdvertisement()
    {
        var menu = SelectElementMenu.Instance;
        var ads = AdmobHandler.Instance;
        if (menu == null || ads == null || !OffersAdvertisement) return;
        OffersAdvertisement = false;
        menu.EnableBackButton(false);
        ads.ShowRewardedVideo(() =>
        {
            NetworkRequest(CoinFeedback);
            menu.DisposeInjectedButtons();
            StartRoutine(After(ButtonDelay, () => menu.EnableBackButton(true)));
        });
    }

    /// <summary>Claims the reward again; the overlay and the blocked input always end with the reply.</summary>
    public void NetworkRequest(Action? OnComplete)
    {
        var rewards = DBHoursRewardController.Instance;
        if (rewards == null) return;
        CanvasManager.Instance?.EnableRaycast(SelectElementMenu.CanvasCode, false);
        GenericsManager.Instance?.EnableLoading(true);
        rewards.RequestReward(_ =>
        {
            if (IsDestroyed) return;
            Done();
            OnComplete?.Invoke();
        }, error =>
        {
            if (IsDestroyed) return;
            Done();
            StartupNotices.Get().OnNotice("Error", "The reward could not be doubled. " + ShopBusy.Why(error), onClose: () => { });
        }, advertisement: true);

        static void Done()
        {
            CanvasManager.Instance?.EnableRaycast(SelectElementMenu.CanvasCode, true);
            GenericsManager.Instance?.EnableLoading(false);
        }
    }

    /// <summary>Five icons fly from each rewarded coin's cell to its slot in the currency bar, for coins the bar shows.</summary>
    public void CoinFeedback()
    {
        var cells = SelectElementMenu.Instance?.Grid?.poolComponents.Where(c => c.Initialized).ToList();
        if (cells == null) return;
        for (int i = 0; i < _coins.Count && i < cells.Count; i++)
            UIFXController.FlyToCurrencyBar(_coins[i].coin_id, cells[i].RectTransform, currencySlots, () => MenuEvents.Instance?.UpdateCurrency());
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
