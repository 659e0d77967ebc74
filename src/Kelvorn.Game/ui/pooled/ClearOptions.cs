namespace Kelvorn.Game.UI.Pooled;

/// <summary>What a list clear also resets; a missing options object means both.</summary>
public class ClearOptions
{
    public bool ResetVelocity;
    public bool ResetPosition;

    public ClearOptions() { }

    public ClearOptions(bool resetVelocity, bool resetPosition)
    {
        ResetVelocity = resetVelocity;
        ResetPosition = resetPosition;
    }
}
