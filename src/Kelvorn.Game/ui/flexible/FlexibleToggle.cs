using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A titled toggle; configuring it never calls its handler (the record is attached after the state).</summary>
public class FlexibleToggle : BaseFlexibleElement, IFlexibleElement<ToggleSettings>
{
    public Label? tittle_text;
    public Toggle? toggle;
    public ToggleSettings? settings;

    protected override void Awake()
    {
        base.Awake();
        toggle?.OnValueChanged.AddListener(OnToggle);
    }

    public void Configure(ToggleSettings settings)
    {
        if (toggle != null) toggle.IsOn = settings.isOn;
        if (tittle_text != null) tittle_text.Text = settings.tittle;
        this.settings = settings;
        ShowRoot();
    }

    public void OnToggle(bool value) => settings?.onToggle?.Invoke(value);
}
