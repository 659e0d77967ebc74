using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A chest on sale in the shop's grid: its icon and name; it is never shown selected.</summary>
public class ChestGridSlot : GridSlot<ShopChest>
{
    protected override Sprite? Icon(ShopChest pair) => pair.Chest.Icon;

    protected override string Caption(ShopChest pair) => pair.Chest.NameHash;

    public override void SetEvidenced(bool on) => base.SetEvidenced(false);
}
