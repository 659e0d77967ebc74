namespace Kelvorn.Game.Menus.Variants;

/// <summary>The canvas codes of the screens that the shared windows block while they are open.</summary>
public static class VariantCodes
{
    public const string Lobby = LobbyMenuController.CanvasCode;
    public const string GameplayButtons = "GameplayButtons";

    public static void Block(string code, bool blocked) => Core.Screens.CanvasManager.Instance?.EnableRaycast(code, !blocked);
}
