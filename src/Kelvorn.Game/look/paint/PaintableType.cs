namespace Kelvorn.Game.Look.Paint;

/// <summary>Where an added transformation piece takes its colours from.</summary>
public enum PaintableType
{
    LocalSettings = 1,
    BasedOnAnotherElement = 2,
}
