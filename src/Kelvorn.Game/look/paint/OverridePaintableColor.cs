namespace Kelvorn.Game.Look.Paint;

/// <summary>The colour override of one transformation level.</summary>
[Serializable]
public class OverridePaintableColor
{
    public int transformationIndex;
    public OverrideColorSettings? colorSettings;
}
