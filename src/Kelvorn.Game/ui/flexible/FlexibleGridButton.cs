/*
 * Shows one button record and runs its handler when clicked. Awake hooks the button once, while
 * OnClick looks up the current record at click time, so a cell can take a new record without new
 * listeners.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>One cell of the button grid.</summary>
public class FlexibleGridButton : BaseFlexibleElement, IFlexibleElement<FlexibleButtonSettings<FlexibleGridButton>>
{
    public Label? tittle_text;
    public Button? button_component;
    public Image? button_image;
    public Sprite? default_icon;
    public FlexibleButtonSettings<FlexibleGridButton>? settings;

    protected override void Awake()
    {
        base.Awake();
        button_component?.OnClick.AddListener(OnClick);
    }

    public void Configure(FlexibleButtonSettings<FlexibleGridButton> record)
    {
        settings = record;
        if (tittle_text != null)
        {
            // Each record brings its own style object; FlexibleGrid may have replaced it with the
            // grid's shared one just before.
            record.textSettings.ApplyTo(tittle_text);
            tittle_text.Text = record.tittle;
        }
        // Without an icon of its own the cell shows default_icon, which may itself be null.
        if (button_image != null) button_image.Sprite = record.backgroundIcon ?? default_icon;
        ShowRoot();
        EnableButton(record.interactable || record.OnClickEvent != null || record.OnCallback != null);
    }

    public void EnableButton(bool arg)
    {
        if (button_component != null) button_component.Interactable = arg;
    }

    public void OnClick()
    {
        if (settings == null) return;
        // OnClickEvent wins when both delegates are set; OnCallback runs only in its absence and
        // gets the record.
        if (settings.OnClickEvent != null) settings.OnClickEvent();
        else settings.OnCallback?.Invoke(settings);
    }
}
