/*
 * Shows a titled slider and reports its value on release, not during the drag. Configure keeps
 * only the handler, so later changes to the record have no effect.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A titled slider reporting its value when released.</summary>
public class FlexibleSlider : BaseFlexibleElement, IFlexibleElement<FlexibleSliderSettings>
{
    public Label? text;
    public Slider? sliderComponent;
    public Action<float>? onFinishSlider;

    protected override void Awake()
    {
        base.Awake();
        sliderComponent?.OnReleased.AddListener(_ => OnFinishSlider());
    }

    public void Configure(FlexibleSliderSettings settings)
    {
        onFinishSlider = settings.OnFinishSlider;
        if (text != null) text.Text = settings.tittle;
        // Sets the starting position without raising the slider's change event.
        sliderComponent?.SetValueWithoutNotify(settings.initialValue);
        ShowRoot();
    }

    public void OnFinishSlider()
    {
        if (sliderComponent != null) onFinishSlider?.Invoke(sliderComponent.Value);
    }
}
