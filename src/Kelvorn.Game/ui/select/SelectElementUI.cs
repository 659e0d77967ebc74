/*
 * Applies a settings record to the picker's title, background and close button. SelectElementMenu
 * calls Initialize at every request, so changed settings show at the next opening, while the
 * title's words are set separately through UpdateTittle.
 */
using Kelvorn.Game.UI.Theme;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Select;

/// <summary>Title, background and close button of the picker.</summary>
public class SelectElementUI : Behaviour
{
    public Image? tittleRect;
    public Label? tittle_Text;
    public Image? background;
    public Button? closeButton;
    public RectTransform? scrollRect;
    public Scrollbar? scrollBar;

    public void Initialize(SelectElementSettings settings)
    {
        // Skin does nothing for a null image or sprite, so a setting without a background keeps
        // the present look.
        KelvornTheme.Skin(background, settings.background);
        var t = settings.tittleSettings;
        if (tittle_Text != null)
        {
            // An empty font name keeps the label's current font.
            if (!string.IsNullOrEmpty(settings.font)) tittle_Text.Font = settings.font;
            tittle_Text.FontSize = t.fontSize;
            ConfigureRect(tittle_Text.RectTransform, t.textOffset);
        }
        if (tittleRect != null)
        {
            KelvornTheme.Skin(tittleRect, t.background);
            ConfigureRect(tittleRect.RectTransform, t.offset);
        }
        if (closeButton != null)
        {
            var c = settings.closeButtonSettings;
            // A target graphic that is not an Image becomes null here and is left unskinned.
            KelvornTheme.Skin(closeButton.TargetGraphic as Image, c.background);
            ConfigureRect(closeButton.RectTransform, c.offset);
        }
    }

    public void UpdateTittle(string text)
    {
        if (tittle_Text != null) tittle_Text.Text = text;
    }

    public void ConfigureRect(RectTransform rect, CustomRectData data) => data.Apply(rect);
}
