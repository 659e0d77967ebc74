/*
 * Joins the two shop tabs under one title and close button. Initialize wires the buttons and
 * collects the tab windows, Configure hands over the chests and selects the first tab, and
 * OnSelectTab fills and shows the chosen one. A tab's index must equal its window's WindowId,
 * because GetWindow looks the window up by that number.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The shop window: its title, close button and the two tabs, chests on sale and owned pets.</summary>
public class PetMenuController : Behaviour
{
    public Label? tittle_text;
    public Button? closeButton;
    public ChestStoreHandler? chestStoreHandler;
    public PetInventoryHandler? petInventoryHandler;
    public StoreTabManager? StoreTabManager;
    public MovementTween? slide;

    public readonly List<IWindow> windows = new();
    public IWindow? activeWindow;

    private Action? _onClose;

    public void Initialize(Action? onClose)
    {
        if (tittle_text != null) tittle_text.Text = TranslateHandler.GetMessage("shop_title", "Shop");
        _onClose = onClose;
        // AddListener adds to those already there, so a second Initialize on the same window would
        // run the close callback twice per tap.
        closeButton?.OnClick.AddListener(() => _onClose?.Invoke());
        StoreTabManager?.Initialize(OnSelectTab);
        windows.Clear();
        if (chestStoreHandler != null) windows.Add(chestStoreHandler);
        if (petInventoryHandler != null) windows.Add(petInventoryHandler);
    }

    public void Configure(List<DBChestData> shopChests)
    {
        // The chests go in before the tab is selected, because selecting tab 0 configures the
        // chest handler.
        chestStoreHandler?.Initialize(shopChests);
        StoreTabManager?.OnClickTab(0, false);
    }

    public IWindow? GetWindow(int id) => windows.Find(w => w.WindowId == id);

    public void OnSelectTab(int index, bool byInput)
    {
        if (byInput) SoundManager.Instance?.PlayButtonSound();
        // The tab is filled while still hidden, then the old window is switched off and the new
        // one on. Reselecting the current tab refills it too.
        if (index == 0) chestStoreHandler?.Configure();
        else petInventoryHandler?.Configure();
        activeWindow?.EnableWindow(false);
        activeWindow = GetWindow(index);
        activeWindow?.EnableWindow(true);
        activeWindow?.OnEnableWindow(true, null);
    }

    public void Dispose() { }
}
