using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core;

/// <summary>Frame-rate label: frames over the polling period, written once per period.</summary>
public class FPSDisplay : Behaviour
{
    public float pollingTime = 1f;
    public float time;
    public int frameCount;

    /// <summary>The label that shows the rate, if any.</summary>
    public Label? label;

    /// <summary>The text last written, such as "60 fps".</summary>
    public string FpsText { get; private set; } = "";

    /// <summary>Raised when the text changes, for the label that shows it.</summary>
    public event Action<string>? TextChanged;

    protected override void Update() => Tick(Host.Time.DeltaTime);

    public void Tick(float deltaTime)
    {
        time += deltaTime;
        frameCount++;
        if (time < pollingTime) return;
        int fps = (int)MathF.Round(frameCount / time, MidpointRounding.ToEven);
        FpsText = fps + " fps";
        if (label != null && !label.IsDestroyed) label.Text = FpsText;
        TextChanged?.Invoke(FpsText);
        frameCount = 0;
        time -= pollingTime;
    }
}
