/*
 * Runs the chest store, from showing its tabs to sending a purchase. Waking collects the windows
 * and hooks up the tab, chest and close callbacks; Initialize supplies the action that closes the
 * store, and Configure the chests. Opening selects tab 0, which shows the window with that id. A
 * chosen chest leads through the currency picker to the wait dialog, which sends the purchase and
 * ends as a success or error message.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Economy;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Currency;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus;

/// <summary>
/// The chest store, opened with the chests on sale: a tap previews a chest, a second tap on it asks
/// for one of its prices, and the purchase goes to the backend while the dialog waits.
/// </summary>
public class StoreMenuController : BaseMenuController
{
    public const string SuccessText = "Sucesso, a compra foi realizada com exito";

    public StoreChestHandler? storeChestHandler;
    public StoreTabManager? storeTabManager;
    public Button? closeButton;

    public readonly List<IWindow> windows = new();
    public IWindow? activeWindow;
    private Action? onCloseEvent;

    public override void OnAwake()
    {
        // Emptied first, so a second run does not list the chest window twice.
        windows.Clear();
        if (storeChestHandler != null) windows.Add(storeChestHandler);
        storeTabManager?.Initialize(OnSelectTab);
        if (storeChestHandler != null) storeChestHandler.onSelectChest = OnSelectChest;
        if (closeButton != null)
        {
            // Removing before adding leaves a single Close listener even if this runs again.
            closeButton.OnClick.RemoveListener(Close);
            closeButton.OnClick.AddListener(Close);
        }
    }

    public override void Initialize(object[] data)
    {
        // Data that does not start with an Action leaves the earlier callback in place.
        if (data.Length > 0 && data[0] is Action close) onCloseEvent = close;
    }

    public override void Configure(object[] data)
    {
        if (data.Length > 0 && data[0] is List<DBChestShop> chests) storeChestHandler?.Configure(chests);
    }

    public override void OnOpen() => storeTabManager?.OnClickTab(0, false);

    public IWindow? GetWindow(int id) => windows.Find(w => w.WindowId == id);

    public void OnSelectTab(int index, bool byInput)
    {
        activeWindow?.EnableWindow(false);
        // An index without a matching window leaves this null: the old window is hidden and
        // nothing replaces it.
        activeWindow = GetWindow(index);
        activeWindow?.EnableWindow(true);
        if (index == 0) storeChestHandler?.CreateWindow();
    }

    public void Close() => onCloseEvent?.Invoke();

    public void OnSelectChest(ChestProperty chest, List<DBPrice> prices)
    {
        var picker = CurrencyPicker.Instance;
        if (picker == null) return;
        picker.Request(prices, price =>
        {
            var dialog = EconomyDialogs.Dialog;
            dialog.Clear();
            dialog.OnNetworkRequest(() =>
            {
                // This runs while the dialog waits, so each outcome has to replace the notice, or
                // the player is left waiting.
                var chests = DBChestManager.Instance;
                if (chests == null)
                {
                    dialog.OverrideNotice("", () => dialog.Close(null));
                    return;
                }
                chests.PurchaseChest(chest.Id, price.coin_id, () => dialog.OverrideNotice(SuccessText, () =>
                {
                    // Currency is refreshed when the player dismisses the success message, not
                    // when the reply arrives.
                    MenuEvents.Instance?.UpdateCurrency();
                    dialog.Close(null);
                }), OnPurchaseError);
            });
        }, null);
    }

    public void OnPurchaseError(DBRequestError error)
    {
        Log.Write(error.code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The parameter code is logged only for a 422 reply, the status for rejected input.
        if (error.code == 422) Log.Write(error.GetErrorParamCode().ToString(System.Globalization.CultureInfo.InvariantCulture));
        string message = EconomyDialogs.ChestPurchaseMessage(error);
        Log.Write(message);
        var dialog = EconomyDialogs.Dialog;
        dialog.OverrideNotice(message, () => dialog.Close(null));
    }
}
