using Kelvorn.Game.Menus.SocialMenus;

namespace Kelvorn.Game.Menus.Variants.Menu;

/// <summary>The lucky wheel over the lobby: the lobby takes no input while it is open.</summary>
public class LuckyWheelMenuBehavior : BaseLuckyWheelMenu
{
    protected override void OnOpen() => VariantCodes.Block(VariantCodes.Lobby, true);

    protected override void OnClose() => VariantCodes.Block(VariantCodes.Lobby, false);
}
