using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Menus.Variants.Menu;

/// <summary>The character window over the lobby: the lobby takes no input while it is open.</summary>
public class CharacterMenuBehavior : CharacterMenu
{
    public override void OnOpen() => VariantCodes.Block(VariantCodes.Lobby, true);

    public override void OnClose() => VariantCodes.Block(VariantCodes.Lobby, false);
}
