/*
 * Describes a slider: its title, starting value and the handler FlexibleSlider calls with the
 * value on release.
 */
namespace Kelvorn.Game.UI.Flexible;

public class FlexibleSliderSettings
{
    public string tittle = "";
    public float initialValue = 1;
    public Action<float>? OnFinishSlider;

    public FlexibleSliderSettings() { }

    /// <summary>
    /// Leaves the starting value at 1 and sets no handler.
    /// </summary>
    public FlexibleSliderSettings(string tittle) => this.tittle = tittle;

    public FlexibleSliderSettings(string tittle, float initialValue, Action<float>? OnFinishSlider)
    {
        this.tittle = tittle;
        this.initialValue = initialValue;
        this.OnFinishSlider = OnFinishSlider;
    }
}
