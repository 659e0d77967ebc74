/*
 * Shows a title over a drop-down and hands the chosen value to the record's handler. Awake
 * registers the listener once, and Configure supplies the record it reads, so a change before
 * Configure reaches no handler.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A titled drop-down; the record's options come after those the template holds.</summary>
public class FlexibleDropdown : BaseFlexibleElement, IFlexibleElement<FlexibleDropdownSettings>
{
    public Label? tittleText;
    public Dropdown? dropDown;
    public FlexibleDropdownSettings? settings;

    protected override void Awake()
    {
        base.Awake();
        dropDown?.OnValueChanged.AddListener(_ => GetDropdownValue());
    }

    public void Configure(FlexibleDropdownSettings settings)
    {
        this.settings = settings;
        settings.Component = this;
        dropDown?.AddOptions(settings.Options);
        if (tittleText != null) tittleText.Text = settings.Tittle;
    }

    /// <summary>
    /// Reads the value from the control itself, so it can also be called directly to report the
    /// current choice.
    /// </summary>
    public void GetDropdownValue()
    {
        if (dropDown != null) settings?.OnClickEvent?.Invoke(dropDown.Value);
    }
}
