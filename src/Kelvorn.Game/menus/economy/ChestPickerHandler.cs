namespace Kelvorn.Game.Menus.Economy;

/// <summary>The shop's grid of chests on sale.</summary>
public class ChestPickerHandler : GridPickerHandler<ShopChest, ChestGridSlot>
{
    private Action<ShopChest?, bool>? _onSelect;

    public void Initialize(Action<ShopChest?, bool>? onSelectGridSlot)
    {
        _onSelect = onSelectGridSlot;
        Create(slot => slot.Initialize((pair, cell) => OnSelectGridElement(pair, cell, _onSelect, true)));
    }

    /// <summary>Selects the first cell's chest as if tapped, but not by input.</summary>
    public void SelectFirst()
    {
        var first = GetEquippedSlotOrFirst();
        if (first != null) OnSelectGridElement(first.Pair, first, _onSelect, false);
    }
}
