namespace Kelvorn.Game.Look.Paint;

/// <summary>The paint layer a tone is meant for.</summary>
public enum ItemLayer
{
    Layer1 = 0, Layer2, Layer3, Layer4, Layer5, Layer6, Layer7, Layer8,
    Layer9, Layer10, Layer11, Layer12, Layer13, Layer14, Layer15,
}
