/*
 * Drives the chest tab of the shop. Initialize turns the backend's data into sellable pairs,
 * Configure gives them to the picker, and the picker reports a selection to OnSelectGridSlot,
 * which fills the details and stores the purchase action. The buy button runs that stored action,
 * so it buys what was selected last. A purchase blocks the shop until the reply, which ends in a
 * notice either way.
 */
using Kelvorn.Engine.App;
using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The shop's chest tab: the chests on sale in a grid and the selected one with its first price on the buy button.</summary>
public class ChestStoreHandler : Behaviour, IWindow
{
    public int windowId;
    public Image? iconImage;
    public Label? nameText;
    public Label? descriptionText;
    public Button? purchaseButton;
    public Label? purchaseButtonText;
    public ChestPickerHandler? chestPickerHandler;

    public readonly List<ShopChest> shopChests = new();

    private Action? _purchase;

    public int WindowId => windowId;

    /// <summary>Keeps the chests whose kind the settings know, in order.</summary>
    public void Initialize(List<DBChestData> chests)
    {
        // Cleared first, so a repeated call replaces the stock instead of adding to it.
        shopChests.Clear();
        // Without the settings no chest can be matched and the list stays empty.
        var lua = StaticComponents.Instance?.lua;
        foreach (var data in chests)
            if (lua?.GetChest(data.chestId) is { } chest) shopChests.Add(new ShopChest(chest, data));
    }

    /// <summary>
    /// Run it after Initialize(chests), since it shows shopChests as it stands. The picker gets its
    /// callback before the chests and the first selection, so that selection can be reported.
    /// </summary>
    public void Configure()
    {
        if (chestPickerHandler == null) return;
        chestPickerHandler.Initialize(OnSelectGridSlot);
        chestPickerHandler.Configure(shopChests);
        chestPickerHandler.SelectFirst();
    }

    /// <summary>
    /// Shows a pair, or clears the details for null. The onInput flag controls just the button
    /// sound.
    /// </summary>
    public void OnSelectGridSlot(ShopChest? pair, bool onInput)
    {
        if (onInput) SoundManager.Instance?.PlayButtonSound();
        if (pair == null)
        {
            // Made transparent because an image without a picture would still show as a blank
            // square.
            if (iconImage != null) iconImage.Color = new Color(1, 1, 1, 0);
            if (nameText != null) nameText.Text = "";
            if (descriptionText != null) descriptionText.Text = "";
            SetPurchase(false, "", null);
            return;
        }
        if (iconImage != null)
        {
            iconImage.Sprite = pair.Chest.Icon;
            iconImage.Color = Color.White;
        }
        if (nameText != null) nameText.Text = pair.Chest.NameHash;
        if (descriptionText != null) descriptionText.Text = pair.Chest.DescriptionHash;
        // Just the first price is offered. A chest without prices still shows its details, but its
        // button is off and has no text.
        var price = pair.Data.chestPrices.Count > 0 ? pair.Data.chestPrices[0] : null;
        if (price == null)
        {
            SetPurchase(false, "", null);
            return;
        }
        // The coin's id doubles as the sprite number in front of the price. The action captures
        // this pair and price, so the purchase matches what the button showed.
        SetPurchase(true, string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1}", price.coin_id, price.price), () => Purchase(pair, price));
    }

    public string PurchaseText => purchaseButtonText?.Text ?? "";

    public const string PurchasedTitle = "Purchased";
    public const string PurchasedText = "{0} is waiting in your chests.\n-{1} {2}";

    /// <summary>The buy button.</summary>
    public void OnClickPurchase() => _purchase?.Invoke();

    /// <summary>
    /// Button state, text and action change together; with a null action a press does nothing.
    /// </summary>
    private void SetPurchase(bool on, string text, Action? action)
    {
        if (purchaseButton != null) purchaseButton.Interactable = on;
        if (purchaseButtonText != null) purchaseButtonText.Text = text;
        _purchase = action;
    }

    private void Purchase(ShopChest pair, DBPrice price)
    {
        SoundManager.Instance?.PlayButtonSound();
        var chests = DBChestManager.Instance;
        // Checked before ShopBusy.Begin, because on return nothing would end the busy state.
        if (chests == null) return;
        // Success ends this with ShopBusy.End. On failure OnPurchaseError removes the overlay, and
        // the canvas gets its input back when the notice is closed.
        ShopBusy.Begin(PetMenu.CanvasCode);
        chests.PurchaseChest(pair.Data.chestId, price.coin_id, () =>
        {
            ShopBusy.End(PetMenu.CanvasCode);
            MenuEvents.Instance?.UpdateCurrency();
            // What the purchase did: the chest sent to the chest slots, and what it cost.
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice(PurchasedTitle,
                string.Format(CultureInfo.InvariantCulture, PurchasedText, pair.Chest.NameHash, price.price,
                    TranslateHandler.GetMessage("c_" + price.coin_id.ToString(CultureInfo.InvariantCulture), "coins")), onClose: () => { });
        }, error => OnPurchaseError(error, () => Kelvorn.Game.Core.Screens.CanvasManager.Instance?.EnableRaycast(PetMenu.CanvasCode, true)));
    }

    /// <summary>
    /// Logs the refusal, takes the overlay away and shows the reason. The caller's action runs when
    /// the notice closes, and null is replaced by an empty one.
    /// </summary>
    public static void OnPurchaseError(DBRequestError error, Action? onCloseEvent)
    {
        Log.Write(error.code.ToString(CultureInfo.InvariantCulture));
        // The parameter code is logged just for a 422, the code the chest menus treat as a refusal
        // with details.
        if (error.code == 422) Log.Write(error.GetErrorParamCode().ToString(CultureInfo.InvariantCulture));
        Kelvorn.Game.Core.Screens.GenericsManager.Instance?.EnableLoading(false);
        Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Error", EconomyDialogs.ChestPurchaseMessage(error), onClose: onCloseEvent ?? (() => { }));
    }

    public void EnableWindow(bool on)
    {
        // Skips the call when the window is already in the wanted state.
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void OnEnableWindow(bool on, object? data) { }
}
