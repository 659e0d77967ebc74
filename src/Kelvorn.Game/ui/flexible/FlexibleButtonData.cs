using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>One bottom button of a window, made by the caller; Component is the live button it was bound to.</summary>
public class FlexibleButtonData
{
    public string tittle = "";
    public Action? onClickEvent;
    public bool buttonState = true;
    public Sprite? ButtonSprite;
    public string? Font;
    public float TextSize;
    /// <summary>-1 takes the theme's button width.</summary>
    public float buttonWidth = -1;
    public FlexibleLayoutButton? Component;

    public FlexibleButtonData() { }

    public FlexibleButtonData(string tittle, Action? onClickEvent, bool buttonState)
    {
        this.tittle = tittle;
        this.onClickEvent = onClickEvent;
        this.buttonState = buttonState;
    }

    /// <summary>Fills what the record leaves unset from the theme, in place.</summary>
    public void ApplyTheme(FlexibleWindowHorizontalButtonSettings theme)
    {
        ButtonSprite ??= theme.buttonBackground;
        if (Font == null && !string.IsNullOrEmpty(theme.font))
        {
            Font = theme.font;
            TextSize = theme.textSize;
        }
        if (buttonWidth == -1) buttonWidth = theme.buttonWidth;
    }
}
