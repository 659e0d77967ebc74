/*
 * Groups the HUD asset keys in one serializable value and turns them into asset references. A
 * default struct holds null strings, so All replaces null with an empty key and still returns nine
 * entries, with ButtonsLobby at index 8.
 */
using Kelvorn.Engine.Assets;

namespace Kelvorn.Game.Core;

/// <summary>The nine match HUD templates, by asset key.</summary>
[Serializable]
public struct GameplayTemplates
{
    public string GameplayGenericHUD;
    public string GameplayRankedMatchHUD;
    public string GameplayLobbyHUD;
    public string ChatHUD;
    public string ChatLobbyHUD;
    public string chatSpectator;
    public string spectatorButtons;
    public string Buttons;
    public string ButtonsLobby;

    /// <summary>The nine keys in their declared order.</summary>
    public readonly AssetReference[] All() =>
    [
        new(GameplayGenericHUD ?? ""), new(GameplayRankedMatchHUD ?? ""), new(GameplayLobbyHUD ?? ""),
        new(ChatHUD ?? ""), new(ChatLobbyHUD ?? ""), new(chatSpectator ?? ""),
        new(spectatorButtons ?? ""), new(Buttons ?? ""), new(ButtonsLobby ?? ""),
    ];
}
