namespace Kelvorn.Game.Look.Outfit;

/// <summary>The renderer version a fragment switches to in a transformation level.</summary>
[Serializable]
public class OverrideRendererVersionOnTransformation
{
    public int transformationId;
    public int transformationIndex;
    public int targetVersion;
}
