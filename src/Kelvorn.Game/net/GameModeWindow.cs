/*
 * Shows the given game modes as a scroll list and reports the one the player taps.
 * RequestGameModeSelection stores the callbacks, turns each mode into a GameModeData row and opens
 * the shared DynamicScrollWindow, where TemplateGameMode draws the rows; OnSelect closes the
 * window and hands the mode on. The callbacks sit in single fields, so a new request replaces
 * those of the one before.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using GameModeValue = Kelvorn.Protocol.Records.GameMode;

namespace Kelvorn.Game.Net;

/// <summary>One entry of the game-mode list.</summary>
public class GameModeData
{
    public GameModeValue gameMode;
    public string tittle = "";
    public string description = "";
    public Sprite? icon;
}

public class TemplateGameMode : IconTextRow<GameModeData>
{
    public static readonly Template Builder = Build<TemplateGameMode>("TemplateGameMode");

    protected override (Sprite?, string, string) Show(GameModeData d) => (d.icon, d.tittle, d.description);
}

public class TemplateGameModeHandler : SimplePooledScrollRect<GameModeData, TemplateGameMode>;

/// <summary>The game-mode list of the create-room wizard, in the shared scroll-list window.</summary>
public class GameModeWindow : Singleton<GameModeWindow>
{
    public float windowSize = 260;
    public float windowHeight = 280;
    public Vector2 scrollOffset;
    public Vector2 backgroundPadding;
    public Action<GameModeValue>? OnSelectGameMode;
    public Action? OnCloseEvent;
    public Action? OnInputClose;

    public List<GameModeData> Data { get; private set; } = new();

    public void RequestGameModeSelection(List<GameModeValue> modes, Action<GameModeValue>? onSelect, Action? onClose)
    {
        OnSelectGameMode = onSelect;
        OnCloseEvent = onClose;
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        Data = modes.Select(m =>
        {
            // Texts are looked up by the mode's number and the icon by its name, so a mode
            // numbered 2 uses "g_m_t_2" and "g_m_d_2" but "game_mode_" plus its enum name.
            string n = ((int)m).ToString(CultureInfo.InvariantCulture);
            return new GameModeData
            {
                gameMode = m,
                tittle = TranslateHandler.GetMessage("g_m_t_" + n, m.ToString()),
                description = TranslateHandler.GetMessage("g_m_d_" + n, ""),
                icon = sprites?.GetSprite("game_mode_" + m),
            };
        }).ToList();
        var window = DynamicScrollWindow.Instance;
        if (window == null) return;
        // The window is shared and keeps its templates, so the row template is added only when
        // missing.
        if (window.GetTemplate<TemplateGameMode>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<TemplateGameMode>(TemplateGameMode.Builder));
        window.SetVertical();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(TranslateHandler.GetMessage("a114", "Game mode"));
            window.OverrideLimit(Limit.Size, windowHeight);
            window.Window.OverrideBackgroundPadding(backgroundPadding, OverrideVector.Y);
            window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Y);
            window.Request(windowSize, true);
            window.ConfigureBackButton(() =>
            {
                // Runs before the closing starts, whereas OnCloseEvent is handed to the close; a
                // tap on a row triggers neither.
                OnInputClose?.Invoke();
                window.ExternalClose(OnCloseEvent);
            });
            window.RequestWindow<TemplateGameModeHandler, TemplateGameMode, GameModeData>(Data, OnSelect, true);
            window.Centralize();
        });
    }

    public void OnSelect(GameModeData data, int index)
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        // Copied before the close, so a request made meanwhile cannot swap the callback under this
        // choice.
        var then = OnSelectGameMode;
        DynamicScrollWindow.Instance?.ExternalClose(() => then?.Invoke(data.gameMode));
    }
}
