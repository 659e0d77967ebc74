/*
 * Holds the references through which the dialog reaches its visible pieces, and applies the theme
 * to them. FlexibleWindow finds this component on the UI it instantiates, has Initialize skin and
 * place the pieces, and sizes the panel and list itself during layout. A press on the close button
 * goes through InputClose to OnCloseEvent, which FlexibleWindow.ConfigureCloseButton sets.
 */
using Kelvorn.Game.UI.Theme;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>The root of the dialog's visible part, with references to its pieces.</summary>
public class FlexibleWindowUI : Behaviour
{
    public Image? tittleRect;
    public Label? tittle_Text;
    public Image? background;
    public Button? closeButton;
    public ScrollProperty scrollProperty = new();
    public ScrollProperty horizontalButtonProperty = new();
    /// <summary>
    /// Replaced for each dialog while the button keeps its one listener from Awake, so handlers do
    /// not pile up; while it is null a press does nothing.
    /// </summary>
    public Action? OnCloseEvent;

    public Image? TittleRect => tittleRect;
    public Label? TittleText => tittle_Text;
    public Image? Background => background;
    public Button? CloseButton => closeButton;
    public ScrollProperty ScrollProperty => scrollProperty;
    public ScrollProperty HorizontalButtonProperty => horizontalButtonProperty;

    protected override void Awake() => closeButton?.OnClick.AddListener(InputClose);

    public void Initialize(FlexibleWindowSettings settings)
    {
        KelvornTheme.Skin(background, settings.background);
        var t = settings.tittleSettings;
        if (tittleRect != null)
        {
            KelvornTheme.Skin(tittleRect, t.background);
            ConfigureRect(tittleRect.RectTransform, t.offset);
        }
        if (tittle_Text != null)
        {
            // An empty font name in the settings keeps the label's own font.
            if (!string.IsNullOrEmpty(t.font)) tittle_Text.Font = t.font;
            tittle_Text.FontSize = t.fontSize;
            ConfigureRect(tittle_Text.RectTransform, t.textOffset);
        }
        if (closeButton != null)
        {
            var c = settings.closeButtonSettings;
            // A target graphic that is not an Image reaches Skin as null.
            KelvornTheme.Skin(closeButton.TargetGraphic as Image, c.background);
            ConfigureRect(closeButton.RectTransform, c.offset);
        }
    }

    public void ConfigureTittle(string tittle)
    {
        if (tittle_Text != null) tittle_Text.Text = tittle;
    }

    public void ConfigureRect(RectTransform rect, CustomRectData data) => data.Apply(rect);

    public void InputClose() => OnCloseEvent?.Invoke();
}
