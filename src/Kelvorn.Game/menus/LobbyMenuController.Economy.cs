using Kelvorn.Game.Menus.Economy;

namespace Kelvorn.Game.Menus;

// The lobby's ways into the economy windows; each window gets the row's close handler and, where the
// window takes the lobby's input itself, gives it back when it goes.
public partial class LobbyMenuController
{
    private void OpenChestSlots(Action back)
    {
        var chests = ChestSelectManager.Instance;
        if (chests == null)
        {
            NotYet("The chest slots", back);
            return;
        }
        chests.OnInputClose = () =>
        {
            back();
            EnableInput(true);
        };
        chests.Open();
    }

    private void OpenShopWindow(Action back)
    {
        var shop = PetMenu.Instance;
        if (shop == null) NotYet("The shop", back);
        else shop.Open(back);
    }

    private void OpenStatistics(Action back)
    {
        var statistics = StatisticsMenuHandler.Instance;
        var record = Kelvorn.Game.Backend.Client.DBAuth.Instance?.UserStatistics;
        if (statistics == null || record == null)
        {
            NotYet("The statistics window", back);
            return;
        }
        statistics.OnInputCloseEvent = back;
        statistics.CreateWindow(record);
    }

    private void OpenCodes(Action back)
    {
        var codes = CodeHandler.Instance;
        if (codes == null)
        {
            NotYet("Redeeming codes", back);
            return;
        }
        codes.OnInputClose = back;
        codes.Open(null);
    }

    private void OpenInventory(Action back)
    {
        var inventory = InventoryWindow.Instance;
        if (inventory == null)
        {
            NotYet("The inventory", back);
            return;
        }
        inventory.OnInputClose = back;
        inventory.Request();
    }

    /// <summary>The claimed hourly reward in its window; a plain notice where the window is not in the scene.</summary>
    private void ShowHoursReward((List<Kelvorn.Game.Backend.Records.DBCurrencyData> Coins, List<Kelvorn.Game.Backend.Records.DBExperience> Experience) result, Action back)
    {
        var window = RewardWindow.Instance;
        if (window == null)
        {
            Kelvorn.Game.Core.Startup.StartupNotices.Get().OnNotice("Reward", RewardText(result.Coins, result.Experience), onClose: back);
            return;
        }
        window.OnInputClose = null;
        window.Request(result, back);
    }
}
