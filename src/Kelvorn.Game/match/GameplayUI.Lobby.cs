using System.Numerics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

// The HUD of an online lobby zone: its currencies along the top, over the same action buttons the zone's spots use.
public partial class GameplayUI
{
    private LobbyHUD? _lobbyHud;

    /// <summary>The lobby zone's HUD while the player is in a lobby zone; none elsewhere.</summary>
    public LobbyHUD? LobbyHud => _lobbyHud is { IsDestroyed: false } ? _lobbyHud : null;

    private void BuildLobbyHud(RectTransform hud)
    {
        _lobbyHud = null;
        if (Host.Scenes.FindFirstActive<NetworkClient>() is not { OnLobby: true } || Hud == null) return;
        var node = UiBuild.At(UiBuild.Node("Lobby HUD", hud), new Vector2(0.5f, 1), new Vector2(372 + 20, 88 + 20), new Vector2(0, 2), new Vector2(0.5f, 1));
        var lobby = node.SceneObject.AddComponent<LobbyHUD>();
        var sprites = Kelvorn.Game.Core.StaticComponents.Instance?.Lua.spriteDatabase;
        lobby.currencySlots.AddRange(LobbyTemplate.Currencies(node, KelvornTheme.Current ?? KelvornTheme.Shared,
            key => sprites?.GetSprite(key) ?? ThemeIcons.Make(key), () => { }));
        lobby.dynamicButtons.AddRange(Hud.dynamicButtons);
        _lobbyHud = lobby;
    }
}
