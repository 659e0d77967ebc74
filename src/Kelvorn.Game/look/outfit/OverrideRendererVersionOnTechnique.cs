namespace Kelvorn.Game.Look.Outfit;

/// <summary>The renderer version a fragment switches to while a named technique is active.</summary>
[Serializable]
public class OverrideRendererVersionOnTechnique
{
    public string hash = "";
    public int transformationIndex;
    public int targetVersion;
}
