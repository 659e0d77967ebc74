using Kelvorn.Game.Core.Ads;

namespace Kelvorn.Game.Menus.Variants.Gameplay;

/// <summary>The coin window over a match: the match buttons are blocked from the request to open until the window has closed.</summary>
public class AdvertsingMenuBehavior : AdvertsingMenu
{
    protected override void OnRequestOpen() => VariantCodes.Block(VariantCodes.GameplayButtons, true);

    protected override void OnOpen() => VariantCodes.Block(CanvasCode, false);

    protected override void OnRequestClose() => VariantCodes.Block(CanvasCode, true);

    protected override void OnClose() => VariantCodes.Block(VariantCodes.GameplayButtons, false);
}
