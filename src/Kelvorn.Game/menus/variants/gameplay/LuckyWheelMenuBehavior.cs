using Kelvorn.Game.Menus.SocialMenus;

namespace Kelvorn.Game.Menus.Variants.Gameplay;

/// <summary>The lucky wheel over a match: the match buttons take no input while it is open.</summary>
public class LuckyWheelMenuBehavior : BaseLuckyWheelMenu
{
    protected override void OnOpen() => VariantCodes.Block(VariantCodes.GameplayButtons, true);

    protected override void OnClose() => VariantCodes.Block(VariantCodes.GameplayButtons, false);
}
