/*
 * Turns the player's coins into Item entries and shows them in the grid picker. The parameterless
 * Request gathers the coins, the other overload stores the callback, and CreateWindow applies the
 * settings before opening. A tap comes back through OnSelect, which logs the name and runs the
 * callback if there is one.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Economy;
using Kelvorn.Game.UI.Select;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The owned currencies with their amounts, in the grid picker.</summary>
public class InventoryWindow : BaseSelectElement<InventoryWindow>
{
    public static readonly Vector2 CellSize = new(100, 72);

    public Template template = PickerCell.Template<InventorySlot>("InventorySlot");
    public Action<Item>? onSelect;

    public void Request()
    {
        var inventory = DBRequestContext.Inventory ?? KelvornController.Instance?.Inventory;
        // A missing inventory or coin list gives an empty list, so the window still opens.
        var items = (inventory?.Coins ?? new()).Select(c =>
        {
            string id = c.coin_id.ToString(CultureInfo.InvariantCulture);
            // Coin 3 looks up "c_3" with its property name, or "coin 3" without one, and takes the
            // sprite "coin_3".
            return new Item(TranslateHandler.GetMessage("c_" + id, c.property?.name ?? "coin " + id), c.amount, EconomyArt.Sprite("coin_" + id));
        }).ToList();
        Request(items, null);
    }

    public void Request(List<Item> data, Action<Item>? onSelect)
    {
        this.onSelect = onSelect;
        CreateWindow(data);
    }

    public void CreateWindow(List<Item> data)
    {
        Tittle = TranslateHandler.GetMessage("a168", "Inventory");
        OverrideSettings(PickerWindows.Settings(data.Count));
        OverrideSettings(PickerWindows.Grid(CellSize));
        Open<InventorySlot, Item>(template, data, OnSelect, null, null);
    }

    public void OnSelect(int index, Item item)
    {
        Log.Write(item.name);
        onSelect?.Invoke(item);
    }
}
